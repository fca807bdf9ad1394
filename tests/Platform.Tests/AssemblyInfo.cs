// The engine's state is static (one game per process), so tests in one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: TestCollectionOrderer("Tumbleyard.Platform.Tests.ClassNameOrder", "Platform.Tests")]
