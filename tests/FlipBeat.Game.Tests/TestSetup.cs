// The game's managers publish themselves in class-wide references, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
