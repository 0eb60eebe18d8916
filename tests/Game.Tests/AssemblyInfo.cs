// The game and the engine keep their state in statics (the game manager, saved data, the mixer, the
// clock), so the test classes of this assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
