// Every game under test finds its managers through its own scene, so test classes run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
