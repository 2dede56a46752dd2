/*
 * Exercises the track catalogue with short built-in scores and with music files written to
 * temporary folders. Built-in tracks are listed as soon as Create returns, whereas the player's
 * files appear through a background scan, so tests await WhenScanned before looking at them. Clips
 * are made on request through GetClip, and the tests cover their sharing, release and failure.
 * Where a failure should be reported, a MemoryLogSink is installed before the code under test
 * runs.
 */
using System.Runtime.CompilerServices;
using Assets.Scripts.Content.Music;
using Assets.Scripts.Content.Music.Composition;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Diagnostics;

namespace Quelvar.Fawnstep.Tests.Music;

public sealed class TrackCatalogueTests
{
    /// <summary>
    /// Deliberately out of listing order. Within Rock, \"beta\" must come before \"Zeta\", which
    /// holds only if case is ignored, and Rock precedes Electro, so genres are not sorted by name.
    /// </summary>
    private static readonly TrackScore[] builtIn =
    [
        ShortScores.Sustained("0000000000000000000000000000000a", "Zeta", MusicGenre.Rock),
        ShortScores.Sustained("0000000000000000000000000000000b", "Alpha", MusicGenre.Electro, 130),
        ShortScores.Sustained("0000000000000000000000000000000c", "beta", MusicGenre.Rock, 140),
    ];

    [Fact]
    public async Task Built_in_tracks_come_first_then_the_players_each_by_genre_and_title()
    {
        using var music = new TempFolder();
        music.Write("Zed - Anthem.wav", TagFixtures.Wav(64, ("IGNR", "Metal")));
        music.Write("Bee - Waltz.wav", TagFixtures.Wav(64, ("IGNR", "Classical")));
        music.Write("aria.wav", TagFixtures.Wav(64, ("IGNR", "Opera")));
        music.Write("Cee - Song.wav", TagFixtures.Wav());

        var catalogue = TrackCatalogue.Create(builtIn, new TrackCatalogueOptions { MusicFolder = music.Path });
        await catalogue.WhenScanned;

        // Titles come from the file names: \"Zed - Anthem\" yields the part after the dash, while
        // \"aria\" has no dash and so keeps its whole name and has no known author.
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

        // Four parallel requests for one entry must all receive the same instance, so a request
        // that arrives during rendering may not start a clip of its own.
        var clips = Enumerable.Range(0, 4).AsParallel().Select(_ => entry.GetClip()).ToArray();

        Assert.NotNull(clips[0]);
        Assert.All(clips, c => Assert.Same(clips[0], c));
        Assert.True(entry.IsClipReady);
        // Asking for one clip must not render the others.
        Assert.All(catalogue.Tracks.Skip(1), t => Assert.False(t.IsClipReady));
    }

    [Fact]
    public void A_clip_nobody_holds_is_given_back_and_rendered_again_when_asked()
    {
        var entry = TrackCatalogue.Create(builtIn, new TrackCatalogueOptions()).Tracks[2];
        var frames = FramesOf(entry);

        // The clip was reachable only inside FramesOf, so a full collection can take it unless the
        // entry itself holds it strongly.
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
        // The section gives a pattern to \"tuba\", which is not among the score's parts (kick, pad
        // and lead). The failure must surface as a null clip and a log entry, not as an exception
        // from GetClip.
        var broken = builtIn[0] with { Arrangement = [new ScoreSection("verse", 1, "1") { ["tuba"] = "x" }] };

        var renderer = new TrackRenderer([broken]);

        Assert.Null(renderer.GetClip(broken.Id));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Zeta' could not be rendered"));
    }

    [Fact]
    public async Task A_players_file_is_decoded_when_asked_for_and_a_bad_one_is_logged_once()
    {
        using var music = new TempFolder();
        music.Write("good.wav", TagFixtures.Wav(100));
        var bad = TagFixtures.Wav(100);
        // Byte 34 is the low byte of the bits per sample: 12 bytes of RIFF header, 8 of chunk
        // header, then offset 14 in the format. The file now claims 12 bits instead of 16.
        bad[34] = 12;
        music.Write("twelve-bit.wav", bad);
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);
        var catalogue = TrackCatalogue.Create([], new TrackCatalogueOptions { MusicFolder = music.Path, Decoder = new WavDecoder() });
        await catalogue.WhenScanned;

        var good = catalogue.Tracks.Single(t => t.Title == "good").GetClip();
        var twelve = catalogue.Tracks.Single(t => t.Title == "twelve-bit");

        Assert.Equal(100, good!.FrameCount);
        Assert.Equal(2, good.Channels);
        Assert.Null(twelve.GetClip());
        // Asked twice on purpose: the second request must also give null, but without adding a
        // second warning to the log.
        Assert.Null(twelve.GetClip());
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Music library: cannot play", StringComparison.Ordinal) && e.Message.Contains("twelve-bit.wav"));
    }

    [Fact]
    public async Task Without_a_decoder_only_wav_files_are_listed()
    {
        using var music = new TempFolder();
        music.Write("one.wav", TagFixtures.Wav());
        music.Write("two.mp3", TagFixtures.Mp3());
        music.Write("three.ogg", TagFixtures.Ogg());

        var catalogue = TrackCatalogue.Create([], new TrackCatalogueOptions { MusicFolder = music.Path });
        await catalogue.WhenScanned;

        Assert.Equal("one", Assert.Single(catalogue.Tracks).Title);
    }

    [Fact]
    public async Task Dropped_files_and_folders_are_copied_into_the_music_folder_and_listed()
    {
        using var music = new TempFolder();
        using var outside = new TempFolder();
        music.Write("Cee - Song.wav", TagFixtures.Wav());
        var single = outside.Write("Dee - Single.wav", TagFixtures.Wav());
        outside.Write("Album/Disc 1/Eff - First.ogg", TagFixtures.Ogg());
        outside.Write("Album/cover.jpg", [1, 2, 3]);
        // 80 frames instead of the default 64, so that the frame count tells which of the two
        // equally named files was stored as \"Cee - Song (2).wav\".
        var clash = outside.Write("clash/Cee - Song.wav", TagFixtures.Wav(80));
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);
        var catalogue = TrackCatalogue.Create([], new TrackCatalogueOptions { MusicFolder = music.Path, Decoder = new WavDecoder() });
        await catalogue.WhenScanned;

        // Five cases in one import: a single file, a folder with a subfolder, a name already
        // taken, a file that is in the music folder already, and an unsupported type.
        await catalogue.Import([single, Path.Combine(outside.Path, "Album"), clash, Path.Combine(music.Path, "Cee - Song.wav"), Path.Combine(outside.Path, "Album", "cover.jpg")]);
        // The list is checked next, so the scan must have finished again after the import.
        await catalogue.WhenScanned;

        Assert.True(File.Exists(single), "a dropped file is copied, not moved");
        Assert.True(File.Exists(Path.Combine(music.Path, "Album", "Disc 1", "Eff - First.ogg")));
        Assert.False(File.Exists(Path.Combine(music.Path, "Album", "cover.jpg")));
        Assert.Equal(80, new WavDecoder().Decode("x", File.ReadAllBytes(Path.Combine(music.Path, "Cee - Song (2).wav"))).FrameCount);
        Assert.Equal(["First", "Single", "Song", "Song (2)"], catalogue.Tracks.Select(t => t.Title).Order());
        Assert.Contains(log.Entries, e => e.Message.Contains("not added") && e.Message.Contains("cover.jpg") && e.Message.Contains("not an OGG, MP3, FLAC or WAV file"));
        Assert.Contains(log.Entries, e => e.Message.Contains("is already in the music folder"));
        // No partial copy may be left behind once the import is done.
        Assert.Empty(Directory.GetFiles(music.Path, "*.part", SearchOption.AllDirectories));
    }

    [Fact]
    public async Task The_built_in_tracks_are_listed_at_once_and_the_players_join_when_found_and_on_rescan()
    {
        using var music = new TempFolder();
        music.Write("Cee - Song.wav", TagFixtures.Wav());
        using var walkMayGo = new ManualResetEventSlim();
        var catalogue = TrackCatalogue.Create(builtIn, new TrackCatalogueOptions
        {
            MusicFolder = music.Path,
            ListFolder = folder =>
            {
                // Holds the scan until the test has seen the state before it. The time limit keeps
                // a failing test from blocking the scan for good.
                walkMayGo.Wait(TimeSpan.FromSeconds(30));
                return new DirectoryInfo(folder).EnumerateFileSystemInfos();
            },
        });

        Assert.True(catalogue.IsScanning);
        Assert.Equal(3, catalogue.Tracks.Count);
        // Read before the walk is released; afterwards the scan could already have raised the
        // version, and the comparison would prove nothing.
        var before = catalogue.Version;
        walkMayGo.Set();
        await catalogue.WhenScanned;
        Assert.False(catalogue.IsScanning);
        Assert.Equal(1, catalogue.FoundCount);
        Assert.True(catalogue.Version > before);
        var song = catalogue.Tracks.Single(t => t.Title == "Song");

        music.Write("Dee - Later.wav", TagFixtures.Wav());
        catalogue.Rescan();
        await catalogue.WhenScanned;
        // Skips the three built-in tracks, which come first.
        Assert.Equal(["Later", "Song"], catalogue.Tracks.Skip(3).Select(t => t.Title).Order());
        // A rescan must keep the entry object of a file that is still there, so references held
        // elsewhere stay valid.
        Assert.Same(song, catalogue.Find(song.Id));

        File.Delete(Path.Combine(music.Path, "Cee - Song.wav"));
        catalogue.Rescan();
        await catalogue.WhenScanned;
        Assert.Null(catalogue.Find(song.Id));
        // Three built-in tracks and \"Later\".
        Assert.Equal(4, catalogue.Tracks.Count);
    }
}
