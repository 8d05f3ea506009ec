// The game's managers keep static single instances and the main-thread queue is process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
