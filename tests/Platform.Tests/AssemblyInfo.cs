// The stand-ins share the engine's static state (Java registry, main thread, scenes), so the test
// classes of this assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
