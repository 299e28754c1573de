// The game keeps its single instances in statics, as a game does; tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
