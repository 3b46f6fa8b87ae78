// The game keeps its state in the running world, which one anchor holds, so the test classes that touch the game run
// one after another in the assembly's one collection. Classes that share nothing with it name a collection of their
// own (see TestCollections) and run beside it.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, DisableTestParallelization = false)]
