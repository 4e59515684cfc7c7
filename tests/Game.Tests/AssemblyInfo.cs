// The engine, the framework and the game's stores are static services; tests share them, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
