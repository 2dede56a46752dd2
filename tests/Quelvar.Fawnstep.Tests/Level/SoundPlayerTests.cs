/*
 * Sends play requests through the hub and checks what they do to the sound player's source, with
 * sound on and off, then measures the game-over clip directly. xUnit builds a new instance per
 * test, so harness and clips start fresh and Dispose releases the harness.
 */
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Audio;
using Quelvar.Testing;

namespace Quelvar.Fawnstep.Tests.Level;

public sealed class SoundPlayerTests : IDisposable
{
    private readonly LevelHarness h = new();
    /// <summary>
    /// 8000 samples on one channel at 8000 Hz last one second, which the 1.2-second run below
    /// relies on.
    /// </summary>
    private readonly AudioClip first = new("first", new float[8000], 1, 8000);
    private readonly AudioClip second = new("second", new float[8000], 1, 8000);

    private AudioSource Source => h.Scene.SoundPlayer.AudioSource!;

    [Fact]
    public void ASecondRequestCutsTheFirstOffAndPlaysOnceFromItsStart()
    {
        // Looping is set first so the request has something to clear: left on, the source would
        // still be playing after 1.2 seconds.
        Source.Loop = true;
        h.Hub.Send(new PlayAudioMessage(first));
        h.Hub.Send(new PlayAudioMessage(second));

        Assert.Same(second, Source.Clip);
        Assert.True(Source.IsPlaying);
        Assert.False(Source.Loop);
        Assert.Equal(0f, Source.Time);
        h.Driver.RunFor(1.2f);
        Assert.False(Source.IsPlaying);
    }

    [Fact]
    public void WithSoundOffARequestLeavesTheSourceUntouched()
    {
        h.Settings.IsSoundEnabled = false;
        Source.Clip = first;
        Source.Loop = true;
        h.Hub.Send(new PlayAudioMessage(second));

        Assert.Same(first, Source.Clip);
        Assert.True(Source.Loop);
        Assert.False(Source.IsPlaying);
    }

    [Fact]
    public void TheGameOverSoundIsAShortToneThatFallsInPitch()
    {
        var clip = h.Scene.ResourcesContext.AudioSubContext.GameOver!;
        Assert.InRange(clip.Length, 0.4f, 1f);
        var samples = clip.AllSamples();
        Assert.InRange(samples.Max(MathF.Abs), 0.2f, 1f);
        Assert.Equal(0f, samples[^1], 3);
        Assert.True(ZeroCrossings(clip, 0f, 0.1f) > 1.8 * ZeroCrossings(clip, 0.45f, 0.55f), "the pitch falls");
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Counts sign changes between neighbouring samples, zero counting as positive. A cycle has
    /// two, so over windows of equal length the counts compare pitch.
    /// </summary>
    private static int ZeroCrossings(AudioClip clip, float from, float to)
    {
        var start = (int)(from * clip.SampleRate);
        var end = (int)(to * clip.SampleRate);
        var count = 0;
        var samples = clip.AllSamples();
        for (var i = start + 1; i < end; i++)
        {
            if (samples[i - 1] < 0f != samples[i] < 0f) count++;
        }

        return count;
    }
}
