// Window tests share one virtual screen, one pointer, one keyboard focus and one audio server: they take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
