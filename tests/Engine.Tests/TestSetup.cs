// The log, the current world and the single instances are process-wide: tests that capture the log or
// build worlds would see each other's lines if they ran at once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
