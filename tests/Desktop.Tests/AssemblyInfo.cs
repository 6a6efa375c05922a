// One window per process: the tests that open one in-process share it and run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
