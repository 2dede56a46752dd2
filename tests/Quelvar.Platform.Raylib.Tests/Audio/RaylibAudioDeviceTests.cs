/*
 * Checks that audio voices keep time whether or not a sound device opens. One test forces the
 * silent fallback and drives it with a manual clock, so positions are exact; the other opens the
 * default device and accepts either outcome. Both redirect the log before creating the device,
 * because the warning they look for is written during construction.
 */
using Quelvar.Platform.Audio;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Raylib.Audio;
using Quelvar.Platform.Timing;

namespace Quelvar.Platform.Raylib.Tests.Audio;

public class RaylibAudioDeviceTests
{
    /// <summary>
    /// 1000 mono frames at 1000 Hz last one second, so a frame is a millisecond.
    /// </summary>
    private readonly AudioClip clip = new("second", new float[1000], 1, 1000);

    [Fact]
    public void WithoutASoundDeviceItWarnsAndKeepsTimeSilently()
    {
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);
        var clock = new ManualClock();
        using var device = new RaylibAudioDevice(() => false, clock);

        Assert.True(device.IsSilent);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("No audio device"));
        var voice = device.CreateVoice();
        voice.Start(clip, 100, loop: true);
        clock.Advance(0.25);
        voice.Update();
        // 100 + 250 frames. The next 750 reach 1100, which wraps at 1000 back to 100.
        Assert.Equal(350, voice.Position, 6);
        clock.Advance(0.75);
        Assert.Equal(100, voice.Position, 6);
        Assert.False(voice.HasEnded);
    }

    [Fact]
    public void TheDefaultDeviceOpensOrFallsBackToWallTime()
    {
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);
        using var device = new RaylibAudioDevice();

        var warned = log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("No audio device"));
        // Holds on machines with and without sound: a silent device must have warned, and a
        // working one must not.
        Assert.Equal(device.IsSilent, warned);
        var voice = device.CreateVoice();
        voice.Start(clip, 0, loop: false);
        var start = voice.Position;
        var moved = SpinWait.SpinUntil(() =>
        {
            voice.Update();
            return voice.Position > start;
        }, TimeSpan.FromSeconds(5));
        Assert.True(moved, "the play clock moves");
        voice.Dispose();
    }
}
