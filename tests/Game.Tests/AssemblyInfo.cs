// The game keeps its state in statics (the manager, the HUD, the saved data, the clock), so the test
// classes of this assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
