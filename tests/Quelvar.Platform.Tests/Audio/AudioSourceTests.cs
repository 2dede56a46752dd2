/*
 * Checks an AudioSource's transport, its clock and the gain of its voice, without real time
 * passing. HeadlessDriver advances the engine by fixed frames of a quarter second, and a test
 * changes the source, steps the driver, then reads Time, IsPlaying or Voice.Gain. Group volume and
 * mute reach the voice through a stepped frame, so those tests step before they read the gain.
 */
using Quelvar.Platform.Audio;
using Quelvar.Platform.Core;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Scene;

namespace Quelvar.Platform.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in declaration order, so this context exists before the driver and
    /// the clips are made.
    /// </summary>
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    /// <summary>
    /// A quarter has an exact binary form, so sums of frames can be compared without a tolerance.
    /// </summary>
    private const float Frame = 0.25f;

    private readonly HeadlessDriver driver = new(Frame);
    private readonly AudioClip fourSeconds = TestClips.Sine(1000, 4, 0.5f, 50);
    private readonly AudioClip oneSecond = TestClips.Sine(1000, 1, 0.5f, 50);

    [Fact]
    public void ClockFollowsFrameTimeAndPauseHoldsThePosition()
    {
        var source = NewSource(fourSeconds);
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        driver.Step(2);
        Assert.Equal(0.5f, source.Time);

        source.Pause();
        Assert.False(source.IsPlaying);
        driver.Step(3);
        Assert.Equal(0.5f, source.Time);

        source.UnPause();
        driver.Step();
        Assert.Equal(0.75f, source.Time);

        // Play on a paused source resumes: one frame takes 0.75 to 1 rather than 0 to 0.25.
        source.Pause();
        source.Play();
        driver.Step();
        Assert.True(source.IsPlaying);
        Assert.Equal(1f, source.Time);

        // Play on a source that is already playing starts it over.
        source.Play();
        Assert.Equal(0f, source.Time);

        source.Stop();
        driver.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        // Stop leaves nothing to resume, so UnPause does not start the source.
        source.UnPause();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void SettingTheTimeSeeksInEveryState()
    {
        var source = NewSource(fourSeconds);
        // A time set before Play is kept as the starting point: 1 + 0.25 = 1.25.
        source.Time = 1f;
        Assert.Equal(1f, source.Time);
        source.Play();
        driver.Step();
        Assert.Equal(1.25f, source.Time);

        source.Time = 3f;
        Assert.Equal(3f, source.Time);
        driver.Step();
        Assert.Equal(3.25f, source.Time);

        source.Pause();
        // A seek made while paused takes effect on resuming: 0.5 + 0.25 = 0.75.
        source.Time = 0.5f;
        source.UnPause();
        driver.Step();
        Assert.Equal(0.75f, source.Time);

        // Negative and NaN times both land on 0.
        source.Time = -2f;
        Assert.Equal(0f, source.Time);
        source.Time = float.NaN;
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void LoopingWrapsAndANonLoopingClipStopsAtItsEnd()
    {
        var looping = NewSource(oneSecond);
        looping.Loop = true;
        var single = NewSource(oneSecond);
        looping.Play();
        single.Play();

        driver.Step(3);
        Assert.Equal(0.75f, single.Time);
        // Five frames make 1.25 s. The looping source wraps in its one-second clip to 0.25, while
        // the other one ended at 1 s, stopped and rewound.
        driver.Step(2);

        Assert.True(looping.IsPlaying);
        Assert.Equal(0.25f, looping.Time);
        Assert.False(single.IsPlaying);
        Assert.Equal(0f, single.Time);

        // A seek past the end wraps as well while looping: 2.5 becomes 0.5.
        looping.Time = 2.5f;
        Assert.Equal(0.5f, looping.Time);

        looping.Loop = false;
        Assert.Equal(0.5f, looping.Time);
        // With looping off, two frames take 0.5 to the clip's end at 1 s, which stops and rewinds
        // it.
        driver.Step(2);
        Assert.Equal(0f, looping.Time);
        Assert.False(looping.IsPlaying);
    }

    [Fact]
    public void ANewClipStopsAndRewindsAndNoClipPlaysNothing()
    {
        var source = NewSource(null);
        source.Play();
        Assert.False(source.IsPlaying);
        source.Time = 2f;
        Assert.Equal(0f, source.Time);

        source.Clip = fourSeconds;
        source.Play();
        driver.Step(2);
        // Replacing the clip during play drops the position of 0.5 s instead of carrying it over
        // to the new clip.
        source.Clip = oneSecond;
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void PlayOnAwakeStartsOnEnableAndDeactivationStops()
    {
        var go = new GameObject("player", active: false);
        // PlayOnAwake is left at its default here, which is on; NewSource turns it off. The object
        // is inactive, so playback waits for SetActive.
        var source = go.AddComponent(new AudioSource { Clip = fourSeconds });
        Assert.False(source.IsPlaying);

        go.SetActive(true);
        Assert.True(source.IsPlaying);
        driver.Step();
        go.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        var log = new MemoryLogSink();
        using var _ = Log.Use(log);
        // The object is inactive again, so Play is refused with a warning that names the object.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'player'"));
    }

    [Fact]
    public void AMutedGroupSilencesTheVoiceWhileTheClockAndTheSpectrumGoOn()
    {
        var group = new AudioMixerGroup("Muted") { Muted = true };
        // 512 bins up to half the sample rate are 24000 / 512 = 46.875 Hz wide, so a tone of
        // 4687.5 Hz falls exactly on bin 100, which is checked below.
        var clip = TestClips.Sine(48000, 2, 0.5f, 4687.5);
        var open = NewSource(clip);
        var muted = NewSource(clip);
        open.Volume = 0.5f;
        muted.Volume = 0.5f;
        muted.OutputAudioMixerGroup = group;
        open.Play();
        muted.Play();
        driver.Step(2);

        Assert.Equal(0.5f, open.Voice!.Gain);
        Assert.Equal(0f, muted.Voice!.Gain);
        Assert.True(muted.IsPlaying);
        Assert.Equal(open.Time, muted.Time);
        var heard = new float[512];
        var analysed = new float[512];
        open.GetSpectrumData(heard, 0, FftWindow.Blackman);
        muted.GetSpectrumData(analysed, 0, FftWindow.Blackman);
        // Muting acts on the voice's gain only, so the analysis of both sources must match
        // exactly.
        Assert.Equal(heard, analysed);
        Assert.True(analysed[100] > 0.2f);

        group.Muted = false;
        driver.Step();
        Assert.Equal(0.5f, muted.Voice.Gain);
        // Assigning another group to the source changes the gain at once, with no frame in
        // between.
        muted.OutputAudioMixerGroup = new AudioMixerGroup("Other") { Muted = true };
        Assert.Equal(0f, muted.Voice.Gain);
        muted.OutputAudioMixerGroup = null;
        Assert.Equal(0.5f, muted.Voice.Gain);
    }

    [Fact]
    public void AGroupsVolumeScalesTheSourcesVolumeFromTheNextFrameAndMutingStillWins()
    {
        var group = new AudioMixerGroup("Music") { Volume = 0.5f };
        var source = NewSource(TestClips.Sine(48000, 2, 0.5f, 440));
        source.Volume = 0.8f;
        source.OutputAudioMixerGroup = group;
        source.Play();
        driver.Step();
        // The gain is the product of both volumes, 0.8 * 0.5 = 0.4 and later 0.8 * 0.25 = 0.2. It
        // is compared to five decimals because 0.8 has no exact binary form.
        Assert.Equal(0.4f, source.Voice!.Gain, 5);

        group.Volume = 0.25f;
        driver.Step();
        Assert.Equal(0.2f, source.Voice.Gain, 5);

        group.Muted = true;
        driver.Step();
        Assert.Equal(0f, source.Voice.Gain);
        // A NaN group volume counts as silence, so the gain stays 0 even after unmuting.
        group.Volume = float.NaN;
        group.Muted = false;
        driver.Step();
        Assert.Equal(0f, source.Voice.Gain);
    }

    private static AudioSource NewSource(AudioClip? clip) =>
        new GameObject("source").AddComponent(new AudioSource { PlayOnAwake = false, Clip = clip });
}
