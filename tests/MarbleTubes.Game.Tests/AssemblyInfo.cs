// The game keeps its single instances in statics for now; tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
