// The game keeps process-wide state by design (the event bus, the ruby wallet, scene singletons), so test classes
// run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
