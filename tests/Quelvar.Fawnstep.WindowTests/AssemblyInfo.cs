// One window per process, and the container and the engine are process-wide: these tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
