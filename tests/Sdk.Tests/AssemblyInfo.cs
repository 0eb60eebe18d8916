// The SDK keeps its services in static state (saved data, preferences, settings, the clock), so the
// test classes of this assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
