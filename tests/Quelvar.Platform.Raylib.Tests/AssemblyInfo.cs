// Raylib is not safe to call from several threads at once (window, audio device and decoders
// share its state), so these tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
