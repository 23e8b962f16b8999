// Each world keeps its own class-wide references (managers' instances), so game tests run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
