// Tests share the game's static registries, the content store, storage and preferences: run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
