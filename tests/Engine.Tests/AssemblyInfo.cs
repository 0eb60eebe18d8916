// Engine tests share static engine state (time, input, prefs, log listeners), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
