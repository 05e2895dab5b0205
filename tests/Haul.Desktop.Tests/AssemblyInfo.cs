// Render state (the current backend) is process-wide and the GPU host owns one thread: run tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
