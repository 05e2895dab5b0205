// The engine keeps its world in statics, so tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
