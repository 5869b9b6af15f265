// The game's singletons are process-wide statics: one engine at a time in this assembly.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
