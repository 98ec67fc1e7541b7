// Game tests drive one engine host at a time through static services, so they run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
