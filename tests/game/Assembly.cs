using Xunit;

// The game keeps its single-instance fields in statics, so its tests share them and must run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
