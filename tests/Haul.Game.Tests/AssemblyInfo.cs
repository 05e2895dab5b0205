// Game rules live in engine and game statics (catalogue, random source, records), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
