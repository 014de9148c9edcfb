// The game's managers are process-wide singletons; its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
