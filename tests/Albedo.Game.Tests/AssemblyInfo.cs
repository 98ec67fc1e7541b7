// Game tests drive one engine host at a time through static services, so they run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The tests that read the process's heap run first, before other tests leave work behind on workers.
[assembly: TestCollectionOrderer("Albedo.Game.Tests.ProcessMemoryFirst", "Albedo.Game.Tests")]
