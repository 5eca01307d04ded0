// Each runner loads the arena, whose singletons are static fields: two runners must not play at once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
