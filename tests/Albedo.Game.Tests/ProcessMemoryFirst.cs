using Xunit.Abstractions;
using Xunit.Sdk;

namespace Albedo.Game.Tests;

/// <summary>
/// Runs the collection of tests that read the whole process's heap before every other collection: work the earlier
/// tests leave behind on workers (a retry waiting, a solve being cancelled) would otherwise count as their growth.
/// The rest keep the runner's order.
/// </summary>
public sealed class ProcessMemoryFirst : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(static c => c.DisplayName.Contains(Flow.ProcessMemoryCollection.NAME, StringComparison.Ordinal) ? 0 : 1);
}
