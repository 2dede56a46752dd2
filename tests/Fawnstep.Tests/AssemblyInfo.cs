// The program tests start processes and a window; they take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
