using Xunit;

// The game's services keep their instance in statics; two tests' scenes must never overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
