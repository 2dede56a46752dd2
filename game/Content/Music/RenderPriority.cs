namespace Assets.Scripts.Content.Music;

/// <summary>
/// Lets a render that someone is waiting for run alone: while one is in progress, background
/// renders pause at their next step, so the waiting caller gets every core.
/// </summary>
internal static class RenderPriority
{
    private static readonly object gate = new();
    private static readonly ManualResetEventSlim clear = new(initialState: true);
    private static int foreground;

    /// <summary>Marks a foreground render until the result is disposed.</summary>
    public static IDisposable Foreground()
    {
        lock (gate)
        {
            if (foreground++ == 0) clear.Reset();
        }
        return new Release();
    }

    /// <summary>Called by background renders between steps; returns once no foreground render runs.</summary>
    public static void Yield() => clear.Wait();

    private sealed class Release : IDisposable
    {
        private int done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref done, 1) != 0) return;
            lock (gate)
            {
                if (--foreground == 0) clear.Set();
            }
        }
    }
}
