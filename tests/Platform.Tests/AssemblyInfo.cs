// The stand-ins share the engine's static state (the main-thread queue, the Java registry,
// settings, scenes), so the test classes of this assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
