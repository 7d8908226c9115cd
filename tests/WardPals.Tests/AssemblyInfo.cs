// Managers keep their singletons in static fields, so games under test must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
