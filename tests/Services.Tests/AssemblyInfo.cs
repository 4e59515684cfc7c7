// The framework is a set of static services, one per process; tests share it, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
