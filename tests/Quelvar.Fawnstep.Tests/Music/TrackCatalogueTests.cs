using System.Runtime.CompilerServices;
using Assets.Scripts.Content.Music;
using Assets.Scripts.Content.Music.Composition;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Diagnostics;

namespace Quelvar.Fawnstep.Tests.Music;

public sealed class TrackCatalogueTests
{
    private static readonly TrackScore[] builtIn =
    [
        ShortScores.Sustained("0000000000000000000000000000000a", "Zeta", MusicGenre.Rock),
        ShortScores.Sustained("0000000000000000000000000000000b", "Alpha", MusicGenre.Electro, 130),
        ShortScores.Sustained("0000000000000000000000000000000c", "beta", MusicGenre.Rock, 140),
    ];

    [Fact]
    public void Built_in_tracks_come_first_then_the_players_each_by_genre_and_title()
    {
        using var music = new TempFolder();
        music.Write("Zed - Anthem.wav", TagFixtures.Wav(64, ("IGNR", "Metal")));
        music.Write("Bee - Waltz.wav", TagFixtures.Wav(64, ("IGNR", "Classical")));
        music.Write("aria.wav", TagFixtures.Wav(64, ("IGNR", "Opera")));
        music.Write("Cee - Song.wav", TagFixtures.Wav());

        var catalogue = TrackCatalogue.Create(builtIn, new TrackCatalogueOptions { MusicFolder = music.Path });

        Assert.Equal(["beta", "Zeta", "Alpha", "Song", "Anthem", "aria", "Waltz"], catalogue.Tracks.Select(t => t.Title));
        Assert.Equal([true, true, true, false, false, false, false], catalogue.Tracks.Select(t => t.IsBuiltIn));
        var aria = catalogue.Tracks.Single(t => t.Title == "aria");
        Assert.True(aria.IsAuthorUnknown);
        Assert.Equal(string.Empty, aria.Author);
        Assert.Same(aria, catalogue.Find(aria.Id));
        Assert.Null(catalogue.Find("ffffffffffffffffffffffffffffffff"));
    }

    [Fact]
    public void A_built_in_clip_is_rendered_for_whoever_asks_first_and_shared()
    {
        var catalogue = TrackCatalogue.Create(builtIn, new TrackCatalogueOptions());
        var entry = catalogue.Tracks[0];

        var clips = Enumerable.Range(0, 4).AsParallel().Select(_ => entry.GetClip()).ToArray();

        Assert.NotNull(clips[0]);
        Assert.All(clips, c => Assert.Same(clips[0], c));
        Assert.True(entry.IsClipReady);
        Assert.All(catalogue.Tracks.Skip(1), t => Assert.False(t.IsClipReady));
    }

    [Fact]
    public void A_clip_nobody_holds_is_given_back_and_rendered_again_when_asked()
    {
        var entry = TrackCatalogue.Create(builtIn, new TrackCatalogueOptions()).Tracks[2];
        var frames = FramesOf(entry);

        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.False(entry.IsClipReady);
        Assert.Equal(frames, entry.GetClip()!.FrameCount);
    }

    // Not inlined, so no reference to the clip outlives the call.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int FramesOf(TrackEntry entry) => entry.GetClip()!.FrameCount;

    [Fact]
    public void A_track_that_cannot_be_rendered_has_no_clip_and_is_logged()
    {
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);
        var broken = builtIn[0] with { Arrangement = [new ScoreSection("verse", 1, "1") { ["tuba"] = "x" }] };

        var renderer = new TrackRenderer([broken]);

        Assert.Null(renderer.GetClip(broken.Id));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Zeta' could not be rendered"));
    }

    [Fact]
    public void A_players_file_is_decoded_when_asked_for_and_a_bad_one_is_logged_once()
    {
        using var music = new TempFolder();
        music.Write("good.wav", TagFixtures.Wav(100));
        var bad = TagFixtures.Wav(100);
        bad[34] = 12;
        music.Write("twelve-bit.wav", bad);
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);
        var catalogue = TrackCatalogue.Create([], new TrackCatalogueOptions { MusicFolder = music.Path, Decoder = new WavDecoder() });

        var good = catalogue.Tracks.Single(t => t.Title == "good").GetClip();
        var twelve = catalogue.Tracks.Single(t => t.Title == "twelve-bit");

        Assert.Equal(100, good!.FrameCount);
        Assert.Equal(2, good.Channels);
        Assert.Null(twelve.GetClip());
        Assert.Null(twelve.GetClip());
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Music library: cannot play", StringComparison.Ordinal) && e.Message.Contains("twelve-bit.wav"));
    }

    [Fact]
    public void Without_a_decoder_only_wav_files_are_listed()
    {
        using var music = new TempFolder();
        music.Write("one.wav", TagFixtures.Wav());
        music.Write("two.mp3", TagFixtures.Mp3());
        music.Write("three.ogg", TagFixtures.Ogg());

        var catalogue = TrackCatalogue.Create([], new TrackCatalogueOptions { MusicFolder = music.Path });

        Assert.Equal("one", Assert.Single(catalogue.Tracks).Title);
    }
}
