// Engine state (the log, time, preferences, data paths) is static and shared by every test.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
