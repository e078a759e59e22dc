// The runtime is reached through one static current instance, so tests that host one run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
