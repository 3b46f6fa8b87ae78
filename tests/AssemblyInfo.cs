// Each test class is a collection of its own and runs beside the others: a test that builds a game world sets it as
// the running world of its own async context (RunningWorld), so tests in different classes never see each other's
// worlds. Classes that share something outside the process's worlds (the X display) name a common collection (see
// TestCollections) and run one after another within it. At most eight collections besides the window ones run at
// once: the suite shares the machine, and the tests that listen to a real sound output or drive a real window need
// some of it left to them. A window collection mostly waits on its child game, holding its thread while it does, so
// the window collections get threads of their own on top of the eight.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false, MaxParallelThreads = 8 + Tests.TestCollections.WindowCount)]
[assembly: TestCollectionOrderer("Tests.WindowsFirst", "Tests")]
