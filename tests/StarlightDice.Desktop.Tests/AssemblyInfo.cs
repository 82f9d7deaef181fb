// Window tests share one virtual screen, one pointer and one keyboard: they take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
