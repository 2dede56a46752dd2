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

    // What the last render left behind (tens of megabytes of buffers) is collected before the next one begins, so
    // the next one reuses that memory; start-up's last collection gives it back to the system. In the
    // background: a blocking collection would stop the game's frames and the feeding of its music meanwhile.
    private static void ReturnMemory() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);

    /// <summary>The clip of a built-in track; null only if its render failed (logged).</summary>
    public AudioClip? GetClip(string trackId) => jobs[trackId].Get();

    /// <summary>
    /// Renders every track the cache does not hold yet into it, one after another, on a single
    /// low-priority thread, so later play only reads renders back; completes when all are stored,
    /// or after the track under way once <paramref name="cancel"/> is set.
    /// </summary>
    public Task FillCache(CancellationToken cancel)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            BackgroundPriority.LowerCurrentThread();
            foreach (var job in jobs.Values)
            {
                if (cancel.IsCancellationRequested) break;
                job.FillCache(fillWorkers, ReturnMemory, cancel);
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
