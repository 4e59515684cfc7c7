// The engine is a set of static services (as game code expects); tests share it, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
