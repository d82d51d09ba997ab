// Worlds are per thread, but the log sinks are process-wide: keep tests in sequence.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
