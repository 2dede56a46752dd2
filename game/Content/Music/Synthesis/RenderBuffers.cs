namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>
/// The sample buffers of one render: lent out as the render needs them and all given back when it
/// ends, for the next render to reuse. Renders one after another (the cache being filled, a track
/// asked for after another) then cost the memory of one, not a fresh set of blocks each that
/// only a full collection would return. The spare buffers are held weakly, so they last until the
/// next full collection and then go back to the system. A run of renders that is kept
/// (<see cref="Keep"/>, <see cref="OpenKept"/>) has a pool of its own, held strongly, which the
/// other renders neither use nor fill. Safe to use from several threads at once.
/// </summary>
internal sealed class RenderBuffers : IDisposable
{
    private static readonly object gate = new();
    private static WeakReference<Dictionary<int, Stack<float[]>>>? spare;
    private static Dictionary<int, Stack<float[]>>? kept;
    private static int keeps;
    private readonly Dictionary<int, Stack<float[]>> free;
    private readonly List<float[]> lent = new();

    private RenderBuffers(Dictionary<int, Stack<float[]>> free) => this.free = free;

    /// <summary>The buffers for a render, with what earlier renders gave back and a collection has not taken yet.</summary>
    public static RenderBuffers Open()
    {
        lock (gate) return new RenderBuffers(Spare());
    }

    /// <summary>
    /// The buffers for a render of the kept run (see <see cref="Keep"/>): from the run's own pool, so
    /// a render outside it (a track asked for meanwhile, with buffers of other lengths) leaves nothing
    /// there that would stay until the run ends. Outside a kept run, as <see cref="Open"/>.
    /// </summary>
    public static RenderBuffers OpenKept()
    {
        lock (gate) return new RenderBuffers(kept ?? Spare());
    }

    /// <summary>
    /// Starts a run of renders (the cache being filled) whose buffers are kept through collections
    /// until the result is disposed, so they reuse the same buffers whenever they run. The run's
    /// pool starts empty; the other renders' spare buffers go with the next collection.
    /// </summary>
    public static IDisposable Keep()
    {
        lock (gate)
        {
            if (keeps++ == 0) kept = new Dictionary<int, Stack<float[]>>();
        }

        return new Keeping();
    }

    private static Dictionary<int, Stack<float[]>> Spare()
    {
        if (spare is not null && spare.TryGetTarget(out var known)) return known;
        // Plain collections under a lock: a concurrent bag's per-thread storage would keep the
        // buffers reachable from its threads a collection longer.
        var fresh = new Dictionary<int, Stack<float[]>>();
        spare = new WeakReference<Dictionary<int, Stack<float[]>>>(fresh);
        return fresh;
    }

    /// <summary>A buffer of <paramref name="length"/> zeros, the render's until it ends.</summary>
    public float[] Rent(int length)
    {
        float[]? buffer;
        lock (free)
        {
            if (!free.TryGetValue(length, out var stack) || !stack.TryPop(out buffer)) buffer = null;
        }

        if (buffer is null) buffer = new float[length];
        else Array.Clear(buffer);
        lock (lent) lent.Add(buffer);
        return buffer;
    }

    /// <summary>The render is over: every buffer it was lent may be reused.</summary>
    public void Dispose()
    {
        lock (free)
        {
            lock (lent)
            {
                foreach (var buffer in lent)
                {
                    if (!free.TryGetValue(buffer.Length, out var stack)) free[buffer.Length] = stack = new Stack<float[]>();
                    stack.Push(buffer);
                }

                lent.Clear();
            }
        }
    }

    private sealed class Keeping : IDisposable
    {
        private int disposed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref disposed, 1) != 0) return;
            lock (gate)
            {
                if (--keeps == 0) kept = null;
            }
        }
    }
}
