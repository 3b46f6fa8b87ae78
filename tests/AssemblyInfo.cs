// Each test class is a collection of its own and runs beside the others: a test that builds a game world sets it as
// the running world of its own async context (RunningWorld), so tests in different classes never see each other's
// worlds. Classes that share something outside the process's worlds (the X display) name a common collection (see
// TestCollections) and run one after another within it.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
