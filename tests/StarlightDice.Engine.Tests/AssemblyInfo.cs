// The engine keeps one world per process; tests that drive it take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
