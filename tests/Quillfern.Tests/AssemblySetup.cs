// Game tests share class-level state of the game; they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
