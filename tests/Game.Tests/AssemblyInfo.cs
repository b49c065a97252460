// Game tests touch static state (singletons, the current scene, the formula caches).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
