using Assets.Scripts.Content.Music.Composition;
using Assets.Scripts.Content.Music.Synthesis;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Diagnostics;

namespace Assets.Scripts.Content.Music;

/// <summary>
/// The rendering of one built-in track, done exactly once by whoever claims it first: the
/// background task, or a caller that needs the clip before the background has come to it.
/// </summary>
internal sealed class RenderJob(TrackScore score, int sampleRate) : IClipSource
{
    private readonly TaskCompletionSource<AudioClip?> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int claimed;

    public bool IsReady => completion.Task.IsCompleted;

    public Task<AudioClip?> LoadAsync() => completion.Task;

    /// <summary>
    /// Renders on this thread, ahead of the background, unless a render has begun already; then
    /// waits for that one only.
    /// </summary>
    public AudioClip? Get()
    {
        using (RenderPriority.Foreground()) TryRun(background: false);
        return completion.Task.GetAwaiter().GetResult();
    }

    /// <summary>Renders unless a render has begun already; a background render gives way to a foreground one.</summary>
    public bool TryRun(bool background)
    {
        if (Interlocked.Exchange(ref claimed, 1) != 0) return false;
        try
        {
            completion.SetResult(TrackSynthesizer.Render(Arranger.Plan(score, sampleRate), background ? RenderPriority.Yield : null));
        }
        catch (Exception e)
        {
            // A fault in one track's description must not take the game down; the track just has no clip.
            Log.Error($"Music: the built-in track '{score.Title}' could not be rendered: {e}");
            completion.SetResult(null);
        }
        return true;
    }
}
