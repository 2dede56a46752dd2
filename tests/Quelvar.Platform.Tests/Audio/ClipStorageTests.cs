/*
 * Checks how clips store samples as 16-bit values and who keeps those samples alive. A PcmBuffer
 * passes to the clip built on it, and a deferred clip takes over the samples of the clip its
 * callback returns. Sources and readers hold a deferred clip's samples, and PcmBuffer.IsAlive
 * shows whether the last holder has let go. The lifetime tests therefore depend on the order in
 * which clips are cleared and readers released.
 */
using Quelvar.Platform.Audio;
using Quelvar.Platform.Core;
using Quelvar.Platform.Scene;

namespace Quelvar.Platform.Tests.Audio;

public sealed class ClipStorageTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    [Fact]
    public void Floats_are_kept_to_the_nearest_16_bit_step_and_louder_ones_are_held_to_the_range()
    {
        // The values include both ends of the range, louder ones, and one half a step below 1 that
        // would round up to 32768, more than a short can hold.
        float[] given = [0f, 0.5f, -0.5f, 1e-5f, 0.123456f, -0.999f, 1f, -1f, 1.5f, -1.5f, 32767.5f / 32768f];
        var clip = new AudioClip("levels", given, 1, 8000);

        var read = clip.AllSamples();
        for (var i = 0; i < given.Length; i++)
        {
            var expected = Math.Clamp(given[i], -1f, 32767f / 32768f);
            // Rounding to the nearest step of 1/32768 is off by at most half a step.
            Assert.True(MathF.Abs(read[i] - expected) <= 0.5f / 32768f, $"{given[i]} reads {read[i]}");
        }

        var stored = new short[3];
        clip.GetData(stored, 0);
        // 0.5 * 32768 = 16384.
        Assert.Equal([0, 16384, -16384], stored);
    }

    [Fact]
    public void Reading_past_either_end_of_a_clip_gives_silence_there()
    {
        var clip = new AudioClip("three frames", [1 / 8f, 2 / 8f, 3 / 8f, 4 / 8f, 5 / 8f, 6 / 8f], 2, 8000);

        var floats = new float[10];
        // Offsets count frames, not samples. Ten floats are five stereo frames, from -1 to 3, so
        // one silent frame comes before the clip's three and one after.
        clip.GetData(floats, -1);
        Assert.Equal([0f, 0f, 1 / 8f, 2 / 8f, 3 / 8f, 4 / 8f, 5 / 8f, 6 / 8f, 0f, 0f], floats);

        var stored = new short[6];
        clip.GetData(stored, 2);
        // Frame 2 holds 5/8 and 6/8, stored as 5 * 4096 and 6 * 4096 because 32768 / 8 = 4096.
        Assert.Equal([5 * 4096, 6 * 4096, 0, 0, 0, 0], stored);
        clip.GetData(stored, 7);
        Assert.All(stored, s => Assert.Equal(0, s));
    }

    [Fact]
    public void A_reader_keeps_the_samples_after_the_clip_lets_go_and_the_last_release_frees_them()
    {
        _ = new HeadlessDriver(0.25f);
        var samples = Filled(4800, 1000);
        var made = new AudioClip("rendered", samples, 48000);
        var clip = new AudioClip("track", () => made);
        var source = new GameObject("player").AddComponent(new AudioSource { PlayOnAwake = false, Clip = clip });
        source.Play();

        // The reader takes a hold of its own on the samples, separate from the one the source has
        // through the clip.
        var reader = clip.RetainSamples()!;
        source.Clip = null;
        Assert.False(clip.IsLoaded);
        Assert.True(samples.IsAlive);
        var read = new short[2];
        // Reads from the last of the 4800 frames, so the second value lies past the end and is
        // silent.
        reader.Read(4799, read);
        Assert.Equal([1000, 0], read);

        reader.Release();
        Assert.False(samples.IsAlive);
        // The made clip gave its samples to the deferred one, so it is gone with them.
        Assert.False(made.IsLoaded);
    }

    [Fact]
    public void Two_deferred_clips_of_one_made_clip_share_its_samples_until_both_let_go()
    {
        _ = new HeadlessDriver(0.25f);
        var samples = Filled(4800, -7);
        var made = new AudioClip("rendered", samples, 48000);
        var first = new AudioClip("track", () => made);
        var second = new AudioClip("track again", () => made);
        var menu = new GameObject("menu").AddComponent(new AudioSource { PlayOnAwake = false, Clip = first });
        var level = new GameObject("level").AddComponent(new AudioSource { PlayOnAwake = false, Clip = second });
        menu.Play();
        level.Play();

        // The second clip still holds the shared samples, so they must outlive the first clip's
        // release.
        menu.Clip = null;
        Assert.True(samples.IsAlive);
        Assert.Equal(-7f / 32768f, second.AllSamples()[^1]);
        level.Clip = null;
        Assert.False(samples.IsAlive);
    }

    [Fact]
    public async Task A_clip_let_go_while_its_load_runs_frees_the_samples_when_the_load_ends()
    {
        _ = new HeadlessDriver(0.25f);
        using var release = new ManualResetEventSlim();
        var samples = Filled(4800, 1);
        var clip = new AudioClip("rendering", () =>
        {
            // Keeps the load unfinished until the source has let go of the clip below.
            release.Wait(TimeSpan.FromSeconds(10));
            return new AudioClip("rendered", samples, 48000);
        });
        var source = new GameObject("menu").AddComponent(new AudioSource { PlayOnAwake = false, Clip = clip });
        var loading = clip.LoadAsync();

        source.Clip = null;
        release.Set();
        await loading.WaitAsync(TimeSpan.FromSeconds(10));

        // Nobody holds the clip by the time its samples arrive, so they are freed instead of kept.
        Assert.False(samples.IsAlive);
    }

    [Fact]
    public void A_buffer_belongs_to_one_clip_and_its_maker_cannot_free_it_from_under_that_clip()
    {
        var samples = Filled(10, 5);
        var clip = new AudioClip("one", samples, 8000);

        // The clip owns the buffer by now, so the maker's Dispose leaves the samples readable.
        samples.Dispose();
        Assert.True(clip.IsLoaded);
        Assert.Equal(5f / 32768f, clip.AllSamples()[9]);
        Assert.Throws<InvalidOperationException>(() => new AudioClip("two", samples, 8000));

        // A buffer that no clip has taken still belongs to its maker, and Dispose frees it at
        // once.
        var unused = Filled(10, 5);
        unused.Dispose();
        Assert.False(unused.IsAlive);
        Assert.Throws<ObjectDisposedException>(() => unused.GetSpan(0, 1));
    }

    private static PcmBuffer Filled(int frames, short value)
    {
        var samples = new PcmBuffer(frames, 1);
        // Each sample gets the same value, so a test can check any position without working out a
        // waveform.
        samples.GetSpan(0, frames).Fill(value);
        return samples;
    }
}
