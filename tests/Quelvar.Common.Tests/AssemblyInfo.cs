// Every test that drives an engine or the container does so in an engine context of its own, so
// test classes run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
