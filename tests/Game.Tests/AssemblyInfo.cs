// Engine statics (the current runtime, time, input, the preference store) are shared by every test here.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
