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

    // Under playGate: the renders for play under way in the process, and the cache fill's render, which gives way to every one
    // of them: the memory and the cores of two renders at once, one of them not wanted now, would be the first run's peak.
    private static readonly object playGate = new();
    private static int playRenders;
    private static (RenderJob Job, CancellationTokenSource Stop)? fillRender;

    // One render of the track at a time, whether for play or for the cache: the second one reads the first one's file.
    private readonly object rendering = new();

    // Players asking for this track (under playGate): the fill does not begin a render of it meanwhile.
    private int playersAsking;
    private byte[]? key;

    /// <summary>Whether the cache fill is rendering this track now.</summary>
    internal bool IsFilling
    {
        get
        {
            lock (playGate) return fillRender?.Job == this;
        }
    }

    /// <summary>
    /// Renders the track into the cache unless the cache holds it, with <paramref name="workers"/>,
    /// once no track is being rendered for play, writing the samples as they are made;
    /// <paramref name="beforeRender"/> runs first.
    /// False when it gave way to a render for play before it was done: the track is still to be
    /// stored, and the fill asks again. After <paramref name="cancel"/>, nothing is rendered or stored.
    /// </summary>
    public bool FillCache(ParallelOptions workers, Action beforeRender, CancellationToken cancel)
    {
        if (cache is null) return true;
        try
        {
            lock (playGate)
            {
                while (playRenders > 0 && !cancel.IsCancellationRequested) Monitor.Wait(playGate, 100);
            }

            lock (rendering)
            {
                RenderPlan? planned = null;
                if (cancel.IsCancellationRequested || cache.Holds(score.Id, Key(ref planned))) return true;
                if (Live() is { } clip)
                {
                    cache.Store(score.Id, Key(ref planned), clip);
                    return true;
                }

                using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
                lock (playGate)
                {
                    // A player already waiting for this track renders it itself once this lock is free.
                    if (playersAsking > 0) return true;
                    if (playRenders > 0) return false;
                    fillRender = (this, stop);
                }

                // Everything after the claim is inside the try: a claim left set would hand later renders for play a disposed source to cancel.
                try
                {
                    beforeRender();
                    var options = new ParallelOptions { MaxDegreeOfParallelism = workers.MaxDegreeOfParallelism, CancellationToken = stop.Token };
                    var plan = planned ?? Arranger.Plan(score, sampleRate);
                    // Straight into the file: the fill holds neither the mix nor the clip.
                    cache.Store(score.Id, Key(ref planned), 2, plan.LoopLength, sampleRate, sink =>
                    {
                        TrackSynthesizer.RenderInTwoPasses(plan, options, sink);
                        // A render finished after the end of the session is not stored.
                        cancel.ThrowIfCancellationRequested();
                    });
                    return true;
                }
                catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
                {
                    return false;
                }
                finally
                {
                    lock (playGate) fillRender = null;
                }
            }
        }
        catch (OperationCanceledException)
        {
            // The end of the session.
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Music: the built-in track '{score.Title}' could not be rendered: {e}");
            return true;
        }
    }

    protected override AudioClip? Make()
    {
        try
        {
            if (Live() is { } shared) return shared;
            lock (playGate)
            {
                playersAsking++;
                // On one core at the lowest priority the fill's render of this track would keep the player
                // waiting for as long as the machine is busy: the track is rendered for play on the usual workers instead.
                if (fillRender is { } filling && filling.Job == this)
                {
                    filling.Stop.Cancel();
                    Log.Info($"Music: '{score.Title}' is rendered for play; the cache fill's slower render of it stops.");
                }
            }

            try
            {
                return MakeForPlay();
            }
            finally
            {
                lock (playGate) playersAsking--;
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
            RenderPlan? planned = null;
            if (cache is not null && cache.TryLoad(score.Id, score.Title, Key(ref planned)) is { } cached) return Share(cached);
            lock (playGate)
            {
                playRenders++;
                if (fillRender is { } filling)
                {
                    filling.Stop.Cancel();
                    Log.Info($"Music: '{score.Title}' is rendered for play; the cache fill's render of '{filling.Job.Title}' stops and is done again later.");
                }
            }

            try
            {
                var plan = planned ?? Arranger.Plan(score, sampleRate);
                var samples = TrackSynthesizer.RenderSamples(plan, RenderWorkers.Options);
                cache?.Store(score.Id, Key(ref planned), samples, sampleRate);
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

    private string Title => score.Title;

    // Planning a track takes a moment, so the key is worked out once; a plan it makes is handed back for the render that follows.
    private byte[] Key(ref RenderPlan? plan) => key ??= RenderCache.KeyOf(plan ??= Arranger.Plan(score, sampleRate));

    // A shared clip whose samples went to players who have all let go since is of no use.
    private AudioClip? Live() => live.TryGetValue(score, out var held) && held.TryGetTarget(out var clip) && clip.IsLoaded ? clip : null;

    private AudioClip Share(AudioClip clip)
    {
        live.AddOrUpdate(score, new WeakReference<AudioClip>(clip));
        return clip;
    }
}
