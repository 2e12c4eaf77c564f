// The engine keeps one set of class-wide state, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
