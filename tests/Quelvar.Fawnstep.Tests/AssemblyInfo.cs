// The container, the engine and the current scene are process-wide, so these tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
