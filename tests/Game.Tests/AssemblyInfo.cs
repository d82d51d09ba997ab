// The game registry (Core) is static: keep tests in sequence.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
