// Every host of these tests (the game, the level, the screens, the persistence harness) runs in an
// engine context of its own, so test classes run side by side; the window tests share one window
// and take turns in their own collection.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
