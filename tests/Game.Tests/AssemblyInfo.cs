// The engine runtime and the singletons are process-wide, so tests that host them run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
