// The engine, its clock and the current scene are process-wide, so engine tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
