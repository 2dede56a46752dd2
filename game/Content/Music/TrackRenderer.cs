using System.Runtime.CompilerServices;
using Assets.Scripts.Content.Music.Composition;
using Quelvar.Platform.Audio;

namespace Assets.Scripts.Content.Music;

/// <summary>
/// Renders the built-in tracks in the background from the moment it is made, in the order given,
/// two at a time (each render already spreads over the cores). Asking for a clip waits for that
/// track only: a track the background has not reached yet is rendered at once on the asking thread.
/// A render is the same every time, so renderers of one process share the render of each score:
/// a second catalogue (a restart of the game in the same process, a test) renders nothing again.
/// The clips are not cached on disk: a render takes well under a second, while a cached clip would
/// take some 40 MB of disk per track.
/// </summary>
internal sealed class TrackRenderer
{
    public const int SampleRate = 44100;

    // Two at a time finish the set in a few seconds and leave room for a render someone is waiting for.
    private const int BackgroundRenders = 2;
    private static readonly ConditionalWeakTable<TrackScore, RenderJob> shared = new();
    private static readonly SemaphoreSlim gate = new(BackgroundRenders);
    private readonly Dictionary<string, RenderJob> jobs = new(StringComparer.Ordinal);

    public TrackRenderer(IEnumerable<TrackScore> scores)
    {
        foreach (var score in scores)
        {
            var job = shared.GetValue(score, s => new RenderJob(s, SampleRate));
            jobs.Add(score.Id, job);
            _ = Task.Run(async () =>
            {
                if (job.IsReady) return;
                await gate.WaitAsync().ConfigureAwait(false);
                try
                {
                    job.TryRun();
                }
                finally
                {
                    gate.Release();
                }
            });
        }
        WhenAll = Task.WhenAll(jobs.Values.Select(j => j.LoadAsync()));
    }

    /// <summary>Completes when every track has been rendered.</summary>
    public Task WhenAll { get; }

    public IClipSource Source(string trackId) => jobs[trackId];

    /// <summary>The clip of a built-in track; null only if its render failed (logged).</summary>
    public AudioClip? GetClip(string trackId) => jobs[trackId].Get();
}
