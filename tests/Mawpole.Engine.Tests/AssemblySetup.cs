// The engine is one world per process (static clocks, scenes and singletons), so tests in this
// assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
