namespace Tumbleyard.Platform.Tests;

using Xunit.Abstractions;
using Xunit.Sdk;

/// <summary>
/// Test classes run in the order of their names. The runner's own order follows identifiers drawn afresh in every run, and
/// since the engine is one per process, a test that leaves something behind would fail one run in a few and never when
/// retried; in a fixed order a failure repeats, on every machine, until it is mended.
/// </summary>
public sealed class ClassNameOrder : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
        => testCollections.OrderBy(c => c.DisplayName, StringComparer.Ordinal);
}
