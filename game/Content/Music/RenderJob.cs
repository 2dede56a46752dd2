using System.Runtime.CompilerServices;
using Assets.Scripts.Content.Music.Composition;
using Assets.Scripts.Content.Music.Synthesis;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Diagnostics;

namespace Assets.Scripts.Content.Music;

/// <summary>
/// The clip of one built-in track: read from the render cache when it holds the track, else
/// rendered and stored there; made when it is asked for and again after nobody played it for a while.
/// A render is the same every time, so the jobs of one process share a clip someone still holds:
/// a second catalogue (a restart of the game in the same process, a test) does not make it again.
/// </summary>
internal sealed class RenderJob(TrackScore score, int sampleRate, RenderCache? cache) : ReusableClipSource
{
    private static readonly ConditionalWeakTable<TrackScore, WeakReference<AudioClip>> live = new();

    // Renders for play under way in the process (under playGate): the cache fill does not start one of its own meanwhile.
    private static readonly object playGate = new();
    private static int playRenders;

    // One render of the track at a time, whether for play or for the cache: the second one reads the first one's file.
    private readonly object rendering = new();

    // A player asking for the track stops the fill's render of it: on one core at the lowest priority
    // that render would keep the player waiting for as long as the machine is busy, so the track is
    // rendered for play on the usual workers instead.
    private readonly object fillGate = new();
    private CancellationTokenSource? fillRender;
    private int playersAsking;
    private byte[]? key;

    /// <summary>Whether the cache fill is rendering this track now.</summary>
    internal bool IsFilling
    {
        get
        {
            lock (fillGate) return fillRender is not null;
        }
    }

    /// <summary>
    /// Renders the track into the cache unless the cache holds it, with <paramref name="workers"/>;
    /// its samples are freed as soon as they are stored; <paramref name="beforeRender"/> runs first. After
    /// <paramref name="cancel"/>, nothing is rendered.
    /// </summary>
    public void FillCache(ParallelOptions workers, Action beforeRender, CancellationToken cancel)
    {
        if (cache is null) return;
        try
        {
            lock (rendering)
            {
                if (cancel.IsCancellationRequested || cache.Holds(score.Id, Key(null))) return;
                if (Live() is { } clip)
                {
                    cache.Store(score.Id, Key(null), clip);
                    return;
                }

                // The fill never adds its render's memory and its core to one that a player is waiting for.
                lock (playGate)
                {
                    while (playRenders > 0 && !cancel.IsCancellationRequested) Monitor.Wait(playGate, 100);
                }

                if (cancel.IsCancellationRequested) return;
                beforeRender();
                using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
                lock (fillGate)
                {
                    // A player already waiting renders the track itself once this lock is free.
                    if (playersAsking > 0) return;
                    fillRender = stop;
                }

                try
                {
                    var options = new ParallelOptions { MaxDegreeOfParallelism = workers.MaxDegreeOfParallelism, CancellationToken = stop.Token };
                    using var samples = TrackSynthesizer.RenderSamples(Arranger.Plan(score, sampleRate), options);
                    if (!stop.IsCancellationRequested) cache.Store(score.Id, Key(null), samples, sampleRate);
                }
                finally
                {
                    lock (fillGate) fillRender = null;
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Stopped for a player, who renders and stores the track, or at the end of the session.
        }
        catch (Exception e)
        {
            Log.Error($"Music: the built-in track '{score.Title}' could not be rendered: {e}");
        }
    }

    protected override AudioClip? Make()
    {
        try
        {
            if (Live() is { } shared) return shared;
            lock (fillGate)
            {
                playersAsking++;
                if (fillRender is { } filling)
                {
                    filling.Cancel();
                    Log.Info($"Music: '{score.Title}' is rendered for play; the cache fill's slower render of it stops.");
                }
            }

            try
            {
                return MakeForPlay();
            }
            finally
            {
                lock (fillGate) playersAsking--;
            }
        }
        catch (Exception e)
        {
            // A fault in one track's description must not take the game down; the track just has no clip.
            Log.Error($"Music: the built-in track '{score.Title}' could not be rendered: {e}");
            return null;
        }
    }

    private AudioClip MakeForPlay()
    {
        lock (rendering)
        {
            if (cache is not null && cache.TryLoad(score.Id, score.Title, Key(null)) is { } cached) return Share(cached);
            lock (playGate) playRenders++;
            try
            {
                var plan = Arranger.Plan(score, sampleRate);
                var samples = TrackSynthesizer.RenderSamples(plan, RenderWorkers.Options);
                cache?.Store(score.Id, Key(plan), samples, sampleRate);
                return Share(new AudioClip(score.Title, samples, sampleRate));
            }
            finally
            {
                lock (playGate)
                {
                    if (--playRenders == 0) Monitor.PulseAll(playGate);
                }
            }
        }
    }

    // Planning a track takes a moment, so the key is worked out once.
    private byte[] Key(RenderPlan? plan) => key ??= RenderCache.KeyOf(plan ?? Arranger.Plan(score, sampleRate));

    // A shared clip whose samples went to players who have all let go since is of no use.
    private AudioClip? Live() => live.TryGetValue(score, out var held) && held.TryGetTarget(out var clip) && clip.IsLoaded ? clip : null;

    private AudioClip Share(AudioClip clip)
    {
        live.AddOrUpdate(score, new WeakReference<AudioClip>(clip));
        return clip;
    }
}
