// Scene tests share the static current scene.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
