// The game's state is held by each test's own engine: test classes run in parallel, except the collections of
// SharedResources.cs, which share something of the process.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
