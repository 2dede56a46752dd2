/*
 * Checks how rendered tracks are stored on disk and how filling that cache shares the machine with
 * renders for play. Arranger.Plan turns a score into a plan, from which come both the samples,
 * through TrackSynthesizer, and the key that RenderCache checks a stored file against.
 * TrackRenderer joins these: GetClip reads a usable file or renders and stores a new one, and
 * FillCache does so for the tracks ahead of time. The fill tests watch a track's RenderJob to ask
 * for a clip at the right moment.
 */
using Assets.Scripts.Content.Music;
using Assets.Scripts.Content.Music.Composition;
using Assets.Scripts.Content.Music.Synthesis;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Diagnostics;
using Quelvar.Testing;

namespace Quelvar.Fawnstep.Tests.Music;

[Collection(MusicRenderCollection.Name)]
public sealed class RenderCacheTests
{
    /// <summary>
    /// Length of the header in front of the samples. It has to match what RenderCache writes,
    /// because one fault below changes the header's last byte, number 63, to spoil the stored key.
    /// </summary>
    private const int HeaderSize = 64;

    [Fact]
    public void A_render_is_stored_and_read_back_instead_of_rendered_again()
    {
        using var folder = new TempFolder();
        var score = Score();
        // Rendered without renderer or cache, as the reference. Comparing exact samples works only
        // because the same plan gives the same samples each time.
        var raw = TrackSynthesizer.Render(Arranger.Plan(score, TrackRenderer.SampleRate));
        var key = RenderCache.KeyOf(Arranger.Plan(score, TrackRenderer.SampleRate));

        var rendered = new TrackRenderer([score], folder.Path).GetClip(score.Id)!;

        Assert.True(File.Exists(Path.Combine(folder.Path, score.Id + ".pcm")));
        Assert.Equal(raw.AllSamples(), rendered.AllSamples());
        var readBack = new RenderCache(folder.Path).TryLoad(score.Id, score.Title, key)!;
        Assert.Equal(rendered.AllSamples(), readBack.AllSamples());
        Assert.Equal((2, TrackRenderer.SampleRate), (readBack.Channels, readBack.SampleRate));

        // A file of this key with other samples is what the next renderer plays: it reads, it does not render.
        var marker = new float[rendered.FrameCount * 2];
        // One non-zero sample in a silent clip is something no render of this score would give, so
        // getting it back proves that the file was read.
        marker[0] = 0.5f;
        var markerClip = new Quelvar.Platform.Audio.AudioClip("marker", marker, 2, TrackRenderer.SampleRate);
        new RenderCache(folder.Path).Store(score.Id, key, markerClip);
        // The copy made by "with" is a new object, so a clip still held for the first score cannot
        // be returned in place of the file.
        Assert.Equal(markerClip.AllSamples(), new TrackRenderer([score with { }], folder.Path).GetClip(score.Id)!.AllSamples());
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("a damaged sample")]
    [InlineData("another track's key")]
    [InlineData("not a render")]
    [InlineData("empty")]
    public void A_file_that_cannot_be_used_is_rendered_again_and_replaced(string fault)
    {
        using var folder = new TempFolder();
        var score = Score();
        // This first render also writes the file that is damaged below.
        var good = new TrackRenderer([score], folder.Path).GetClip(score.Id)!.AllSamples();
        var path = Path.Combine(folder.Path, score.Id + ".pcm");
        var bytes = File.ReadAllBytes(path);
        // Each fault starts from the good file: 100 bytes missing at the end, or one byte changed
        // in the middle, at the end of the header or at its start. "empty" takes the last arm.
        File.WriteAllBytes(path, fault switch
        {
            "cut short" => bytes[..^100],
            "a damaged sample" => Flip(bytes, bytes.Length / 2),
            "another track's key" => Flip(bytes, HeaderSize - 1),
            "not a render" => Flip(bytes, 0),
            _ => [],
        });
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);

        var again = new TrackRenderer([score with { }], folder.Path).GetClip(score.Id)!;

        Assert.Equal(good, again.AllSamples());
        // The replacement has to match the old file byte for byte, so nothing that varies between
        // runs, such as a time, may go into it.
        Assert.Equal(bytes, File.ReadAllBytes(path));
        // An unusable file is treated like a missing one: it costs a render but raises no warning.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_cache_that_cannot_be_written_still_plays_the_render_and_says_so_once()
    {
        using var folder = new TempFolder();
        // A file where the cache folder should be: no file can be made inside it, whoever runs the test.
        var blocked = folder.Write("cache", [1]);
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);
        var first = Score();
        var second = Score("00000000000000000000000000000e02");

        var renderer = new TrackRenderer([first, second], blocked);

        Assert.Contains(renderer.GetClip(first.Id)!.AllSamples(), s => s != 0);
        Assert.NotNull(renderer.GetClip(second.Id));
        // Both tracks fail to be stored, yet one warning is expected, so the renderer has to
        // remember that it has already complained.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Music cache: cannot write", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Filling_the_cache_stores_every_track_and_holds_no_clip()
    {
        using var folder = new TempFolder();
        var scores = new[] { Score(), Score("00000000000000000000000000000e02") };
        var renderer = new TrackRenderer(scores, folder.Path);

        await renderer.FillCache(CancellationToken.None).WaitAsync(TimeSpan.FromMinutes(1));

        Assert.All(scores, s => Assert.True(new RenderCache(folder.Path).Holds(s.Id, RenderCache.KeyOf(Arranger.Plan(s, TrackRenderer.SampleRate)))));
        // A clip that is referenced only weakly would still count as ready until it is collected.
        // After a collection, IsReady can be true only if something really holds the clip.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.All(scores, s => Assert.False(renderer.Source(s.Id).IsReady));
    }

    [Fact]
    public async Task A_track_the_fill_is_rendering_when_a_player_asks_for_it_is_rendered_for_play_instead()
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);
        // A whole built-in track, long enough on the fill's one core to be asked for while it renders;
        // a copy, so no clip another test still holds stands in for a render.
        var score = Assets.Scripts.Content.Music.BuiltIn.BuiltInTracks.All[0] with { };
        var renderer = new TrackRenderer([score], folder.Path);

        // The same score is passed twice: the track being filled is also the one asked for.
        var clip = await AskedForWhileTheFillRenders(renderer, score, score, TimeSpan.FromMinutes(1));

        Assert.NotNull(clip);
        Assert.Contains(log.Entries, e => e.Message.Contains("the cache fill's slower render of it stops", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        var key = RenderCache.KeyOf(Arranger.Plan(score, TrackRenderer.SampleRate));
        // The fill's own render was stopped, so the file has to be there even so, and the next
        // line checks that it holds the samples that were played.
        Assert.True(new RenderCache(folder.Path).Holds(score.Id, key));
        Assert.Equal(clip.AllSamples(), new RenderCache(folder.Path).TryLoad(score.Id, score.Title, key)!.AllSamples());
    }

    [Fact]
    public async Task The_fill_gives_way_to_a_render_for_play_of_another_track_and_stores_its_own_later()
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);
        // Whole built-in tracks, long enough on the fill's one core for the other to be asked for meanwhile;
        // copies, so no clip another test still holds stands in for a render.
        var filled = Assets.Scripts.Content.Music.BuiltIn.BuiltInTracks.All[2] with { };
        var played = Assets.Scripts.Content.Music.BuiltIn.BuiltInTracks.All[3] with { };
        var renderer = new TrackRenderer([filled, played], folder.Path);

        // Allows more time than the test above, as the fill has to start its interrupted track
        // over again after the other one has been rendered.
        var clip = await AskedForWhileTheFillRenders(renderer, filled, played, TimeSpan.FromMinutes(2));

        Assert.NotNull(clip);
        Assert.Contains(log.Entries, e => e.Message.Contains($"the cache fill's render of '{filled.Title}' stops and is done again later", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        var plan = Arranger.Plan(filled, TrackRenderer.SampleRate);
        var stored = new RenderCache(folder.Path).TryLoad(filled.Id, filled.Title, RenderCache.KeyOf(plan));
        Assert.NotNull(stored);
        // Compared with a fresh render, to show that the interrupted attempt left nothing behind
        // in the stored samples.
        Assert.Equal(TrackSynthesizer.Render(plan).AllSamples(), stored.AllSamples());
    }

    [Fact]
    public void A_fill_render_that_fails_before_it_mixes_leaves_renders_for_play_working()
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);
        var failing = Score();
        var played = Score("00000000000000000000000000000e02");
        var renderer = new TrackRenderer([failing, played], folder.Path);
        var job = (RenderJob)renderer.Source(failing.Id);

        // The callback throws before any mixing starts. The call itself must not throw: the
        // failure is expected as a single error in the log.
        job.FillCache(new ParallelOptions { MaxDegreeOfParallelism = 1 }, () => throw new InvalidOperationException("no memory to give back"), CancellationToken.None);

        Assert.False(job.IsFilling);
        // Renders share one gate, so a failed fill that kept it would leave this call waiting.
        // Another track is asked for to show that the gate is free for all.
        Assert.NotNull(renderer.GetClip(played.Id));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>Starts the cache fill, asks for <paramref name="asked"/> once the fill renders <paramref name="filling"/>, and waits for the fill to end.</summary>
    private static async Task<AudioClip?> AskedForWhileTheFillRenders(TrackRenderer renderer, TrackScore filling, TrackScore asked, TimeSpan fillTime)
    {
        // Fetched before the fill starts, so that the wait below can watch this job from the
        // beginning.
        var job = (RenderJob)renderer.Source(filling.Id);
        var fill = renderer.FillCache(CancellationToken.None);
        // Asking any earlier would find no render to interrupt, and the test would pass by the
        // wrong path or miss its log line. The time limit turns a fill that never starts into a
        // clear failure.
        Assert.True(SpinWait.SpinUntil(() => job.IsFilling, TimeSpan.FromMinutes(1)), "the fill never started the render");
        var clip = renderer.GetClip(asked.Id);
        // Waiting for the whole fill lets the callers check the files on disk, and any exception
        // from the fill surfaces here.
        await fill.WaitAsync(fillTime);
        return clip;
    }

    private static TrackScore Score(string id = "00000000000000000000000000000e01") => ShortScores.Sustained(id, "Cached");

    private static byte[] Flip(byte[] bytes, int at)
    {
        // Works on a copy because the caller still needs the undamaged bytes for comparison. XOR
        // with a non-zero value changes the byte whatever it held, for example 0x00 to 0x5a.
        var copy = bytes.ToArray();
        copy[at] ^= 0x5a;
        return copy;
    }
}
