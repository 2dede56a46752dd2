// Every test that drives an engine, a clock, a writer or the quit request does so in an engine
// context of its own, so test classes run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
