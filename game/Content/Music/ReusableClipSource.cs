using Quelvar.Platform.Audio;

namespace Assets.Scripts.Content.Music;

/// <summary>
/// A clip made when it is first asked for, by one caller at a time, and then held weakly: while
/// someone plays it, asking again answers at once; once nobody does, its memory (tens of megabytes
/// for a song) is given back and the next ask makes it again. A clip that cannot be made is never
/// tried again.
/// </summary>
internal abstract class ReusableClipSource : IClipSource
{
    private readonly object gate = new();
    private WeakReference<AudioClip>? made;
    private Task<AudioClip?>? pending;
    private bool failed;

    public bool IsReady
    {
        get
        {
            lock (gate) return failed || TryMade(out _);
        }
    }

    /// <summary>Makes the clip on this thread unless it is at hand or being made already; then waits for that one.</summary>
    public AudioClip? Get()
    {
        var running = Claim(out var mine, out var known);
        if (known is not null) return known;
        return mine is not null ? Run(mine) : running!.GetAwaiter().GetResult();
    }

    public Task<AudioClip?> LoadAsync()
    {
        var running = Claim(out var mine, out var known);
        if (known is not null) return Task.FromResult<AudioClip?>(known);
        if (mine is null) return running!;
        _ = Task.Run(() => Run(mine));
        return mine.Task;
    }

    /// <summary>The clip, or null when it cannot be made (the maker logs why).</summary>
    protected abstract AudioClip? Make();

    // Answers the clip when it is at hand (or null after a failure), else the task making it, creating that task's completion when none runs.
    private Task<AudioClip?>? Claim(out TaskCompletionSource<AudioClip?>? mine, out AudioClip? known)
    {
        mine = null;
        known = null;
        lock (gate)
        {
            if (failed) return Task.FromResult<AudioClip?>(null);
            if (TryMade(out known)) return null;
            if (pending is not null) return pending;
            mine = new TaskCompletionSource<AudioClip?>(TaskCreationOptions.RunContinuationsAsynchronously);
            pending = mine.Task;
            return pending;
        }
    }

    // The clip made last, while it lives and still has its samples: a clip that gave them to the players who have since let go is gone too.
    private bool TryMade(out AudioClip? known)
    {
        known = made is not null && made.TryGetTarget(out var clip) && clip.IsLoaded ? clip : null;
        return known is not null;
    }

    private AudioClip? Run(TaskCompletionSource<AudioClip?> completion)
    {
        var clip = Make();
        lock (gate)
        {
            if (clip is null) failed = true;
            else made = new WeakReference<AudioClip>(clip);
            // The finished task would hold the clip for good.
            pending = null;
        }
        completion.SetResult(clip);
        return clip;
    }
}
