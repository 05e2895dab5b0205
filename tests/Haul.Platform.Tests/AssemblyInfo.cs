// The stand-ins run on the engine's statics, so tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
