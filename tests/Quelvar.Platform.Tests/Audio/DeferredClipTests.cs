/*
 * Checks clips whose samples come from a callback: when the load runs, what a source does
 * meanwhile, and when the samples are dropped. Callbacks that wait on an event keep a load
 * unfinished for as long as a test needs. A source holds a clip merely by having it assigned, and
 * the clip unloads when the last such source lets go. Playing it afterwards runs the callback
 * again.
 */
using Quelvar.Platform.Audio;
using Quelvar.Platform.Core;
using Quelvar.Platform.Scene;

namespace Quelvar.Platform.Tests.Audio;

public class DeferredClipTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    [Fact]
    public void ASourceAskedToPlayAClipStillLoadingStartsFromItsStartOnceLoaded()
    {
        var driver = new HeadlessDriver(0.25f);
        var previous = AudioDevices.Current;
        // With this device Play returns before the clip has loaded. The previous device is put
        // back in finally, so a failed assertion does not leave this one in place.
        AudioDevices.Current = new HeadlessAudioDevice { StartsBeforeClipsLoad = true };
        try
        {
            PlayWhileLoading(driver);
        }
        finally
        {
            AudioDevices.Current = previous;
        }
    }

    [Fact]
    public void OnFrameTimeASourceWaitsForItsClipSoRunsRepeat()
    {
        _ = new HeadlessDriver(0.25f);
        var clip = new AudioClip("rendering", () =>
        {
            Thread.Sleep(50);
            return new AudioClip("rendered", new float[4800], 1, 48000);
        });
        var source = new GameObject("player").AddComponent(new AudioSource { PlayOnAwake = false, Clip = clip });
        source.Play();
        // Play has waited out the 50 ms load, so the clip is ready at once and the result does not
        // depend on thread timing.
        Assert.True(clip.IsLoaded);
        Assert.True(source.IsPlaying);
    }

    private static void PlayWhileLoading(HeadlessDriver driver)
    {
        using var release = new ManualResetEventSlim();
        var clip = new AudioClip("rendering", () =>
        {
            release.Wait(TimeSpan.FromSeconds(10));
            return new AudioClip("rendered", new float[48000 * 4], 1, 48000);
        });
        var source = new GameObject("player").AddComponent(new AudioSource { PlayOnAwake = false, Clip = clip });

        source.Time = 0f;
        source.Play();
        driver.Step(3);
        // The source counts as playing while it waits, but its clock stays at 0 for the three
        // frames.
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.False(clip.IsLoaded);

        release.Set();
        // The load finishes on another thread, so the test waits for it before it steps any
        // further.
        Assert.True(SpinWait.SpinUntil(() => clip.IsLoaded, TimeSpan.FromSeconds(10)));
        // Three frames of 0.25 s follow the load, which makes 0.75 - 0.0167 = 0.7333 s on the
        // clock.
        driver.Step(1);
        driver.Step(2);

        // It starts in the first 1/60 s step of the frame after the load and plays on from there.
        Assert.Equal(0.75f - 1f / 60f, source.Time, 3);
    }

    [Fact]
    public void AClipThatCannotLoadPlaysASecondOfSilenceWithAWarning()
    {
        var log = new Diagnostics.MemoryLogSink();
        using var _ = Diagnostics.Log.Use(log);
        var clip = new AudioClip("broken.ogg", () => throw new AudioDecodeException("not audio"));
        // The callback's exception does not reach the reader of Length: one second of silence
        // stands in for the clip.
        Assert.Equal(1f, clip.Length);
        Assert.All(clip.AllSamples(), s => Assert.Equal(0f, s));
        Assert.Contains(log.Entries, e => e.Level == Diagnostics.LogLevel.Warning && e.Message.Contains("broken.ogg") && e.Message.Contains("not audio"));
    }

    [Fact]
    public void ADeferredClipIsFreedWhenTheLastSourceLetsGoAndLoadedAgainWhenNextPlayed()
    {
        _ = new HeadlessDriver(0.25f);
        var loads = 0;
        var clip = new AudioClip("track", () =>
        {
            loads++;
            return new AudioClip("rendered", new float[4800], 1, 48000);
        });
        var plain = new AudioClip("plain", new float[4800], 1, 48000);
        var menu = new GameObject("menu").AddComponent(new AudioSource { PlayOnAwake = false, Clip = clip });
        var level = new GameObject("level").AddComponent(new AudioSource { PlayOnAwake = false, Clip = clip });
        menu.Play();

        // The level source has never played, but its assignment alone keeps the clip loaded.
        menu.Clip = plain;
        Assert.True(clip.IsLoaded);
        level.Clip = null;
        Assert.False(clip.IsLoaded);

        menu.Clip = clip;
        menu.Play();
        // The second Play ran the callback again, and 4800 samples at 48000 Hz last 0.1 s.
        Assert.Equal((2, 0.1f), (loads, clip.Length));
        menu.Clip = null;
        // A clip built straight from samples has no callback to load it again, so it stays loaded
        // after its source lets go.
        Assert.True(plain.IsLoaded);
        Assert.False(clip.IsLoaded);
    }

    [Fact]
    public async Task AClipLetGoWhileStillLoadingIsNotKeptOnceTheLoadEnds()
    {
        _ = new HeadlessDriver(0.25f);
        using var release = new ManualResetEventSlim();
        var clip = new AudioClip("rendering", () =>
        {
            release.Wait(TimeSpan.FromSeconds(10));
            return new AudioClip("rendered", new float[4800], 1, 48000);
        });
        var source = new GameObject("menu").AddComponent(new AudioSource { PlayOnAwake = false, Clip = clip });
        var loading = clip.LoadAsync();

        // The source must let go before the event is set, or the load could finish while the clip
        // is still held.
        source.Clip = null;
        release.Set();
        await loading.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.False(clip.IsLoaded);
    }
}
