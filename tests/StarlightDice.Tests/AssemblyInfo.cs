// The game keeps its statics as one game per process; tests take turns and reset them.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
