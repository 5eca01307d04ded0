// The game's singletons are static fields, so scenes of different tests must not run at once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
