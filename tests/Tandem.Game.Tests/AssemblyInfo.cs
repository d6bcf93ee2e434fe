// The game keeps scene singletons and the chosen song in statics, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
