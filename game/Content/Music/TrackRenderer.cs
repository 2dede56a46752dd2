using System.Runtime.CompilerServices;
using Assets.Scripts.Content.Music.Composition;
using Quelvar.Platform.Audio;

namespace Assets.Scripts.Content.Music;

/// <summary>
/// Renders a built-in track when its clip is asked for: the menu music when the menu starts it, a
/// level's track when the level loads it. Nothing is rendered ahead, so music nobody plays costs
/// neither time nor memory; a render takes about a second on a few cores.
/// A render is the same every time, so renderers of one process share the render of each score
/// while someone holds it: a second catalogue (a restart of the game in the same process, a test)
/// does not render it again.
/// </summary>
internal sealed class TrackRenderer
{
    public const int SampleRate = 44100;

    private static readonly ConditionalWeakTable<TrackScore, RenderJob> shared = new();
    private readonly Dictionary<string, RenderJob> jobs = new(StringComparer.Ordinal);

    public TrackRenderer(IEnumerable<TrackScore> scores)
    {
        foreach (var score in scores) jobs.Add(score.Id, shared.GetValue(score, s => new RenderJob(s, SampleRate)));
    }

    public IClipSource Source(string trackId) => jobs[trackId];

    /// <summary>The clip of a built-in track; null only if its render failed (logged).</summary>
    public AudioClip? GetClip(string trackId) => jobs[trackId].Get();
}
