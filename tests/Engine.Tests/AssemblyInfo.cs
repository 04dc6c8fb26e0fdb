// Game singletons (Instance) are class-wide, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
