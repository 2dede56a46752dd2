// The program tests run the game in child processes (the window test on a private screen of its
// own) or in-process in engine contexts of their own, so test classes run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
