using Assets.Scripts.Content.Music.Composition;
using Assets.Scripts.Content.Music.Synthesis;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Threading;

namespace Assets.Scripts.Content.Music;

/// <summary>
/// Makes a built-in track's clip when it is asked for: the menu music when the menu starts it, a
/// level's track when the level loads it. With a cache folder a track is rendered once and read
/// back from the cache after that; <see cref="FillCache"/> renders the rest ahead, quietly.
/// </summary>
internal sealed class TrackRenderer
{
    public const int SampleRate = 44100;

    // One thread, and the background fill renders on it alone: never more than a core taken from the game.
    private static readonly ParallelOptions fillWorkers = new() { MaxDegreeOfParallelism = 1 };

    private readonly Dictionary<string, RenderJob> jobs = new(StringComparer.Ordinal);

    public TrackRenderer(IEnumerable<TrackScore> scores, string? cacheFolder = null)
    {
        var cache = cacheFolder is null ? null : new RenderCache(cacheFolder);
        foreach (var score in scores) jobs.Add(score.Id, new RenderJob(score, SampleRate, cache));
    }

    public IClipSource Source(string trackId) => jobs[trackId];

    // What a render leaves besides its buffers (voices, drum hits, the room's lines: some megabytes) is collected before the
    // next one begins, so that one reuses that memory. In the background: a blocking collection would stop the game's frames
    // and the feeding of its music meanwhile, and the fill's low priority would draw that out on a busy machine.
    private static void ReturnMemory() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);

    /// <summary>The clip of a built-in track; null only if its render failed (logged).</summary>
    public AudioClip? GetClip(string trackId) => jobs[trackId].Get();

    /// <summary>
    /// Renders every track the cache does not hold yet into it, one after another, on a single
    /// low-priority thread, so later play only reads renders back; a render for play stops the
    /// one under way, which is done again once that is over. The render buffers are kept from one
    /// render to the next meanwhile, so the fill costs the memory of its largest render, not a heap
    /// of renders waiting for a collection. Completes when all are stored, or once
    /// <paramref name="cancel"/> is set.
    /// </summary>
    public Task FillCache(CancellationToken cancel)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            BackgroundPriority.LowerCurrentThread();
            using (RenderBuffers.Keep())
            {
                foreach (var job in jobs.Values)
                {
                    // A job that gave way is asked again, and waits for the render for play to end.
                    while (!cancel.IsCancellationRequested && !job.FillCache(fillWorkers, ReturnMemory, cancel))
                    {
                    }
                }
            }

            done.SetResult();
        })
        {
            IsBackground = true,
            Name = "Music cache",
        };
        thread.Start();
        return done.Task;
    }
}
