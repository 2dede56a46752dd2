/*
 * Checks what MusicLibraryScanner makes of a folder of music: author, title and genre from tags or
 * file names, one log line for each broken file, stable ids, and an index that saves rereading.
 * Most tests write fixture bytes into a TempFolder, scan it and inspect the tracks and the
 * captured log; two call GenreMapper and Id3Genres directly. The scanner's second argument is the
 * cache folder: null scans without an index, while a path makes scans share the index file there,
 * so in those tests the order of scans and file changes matters.
 */
using Assets.Scripts.Content.Music;
using Assets.Scripts.Content.Music.UserLibrary;
using Quelvar.Platform.Diagnostics;

namespace Quelvar.Fawnstep.Tests.Music;

public sealed class MusicLibraryTests
{
    private static readonly IReadOnlySet<string> all = AudioFileProbe.Extensions;

    /// <summary>
    /// Each row gives a file name, its bytes, then the expected author, title and genre. Fields
    /// fall back one by one: "Named - In Tags.mp3" takes its title from the tag and its author from
    /// the name. Without a tag, "Dust Choir - Long Road.wav" is split at the dash, and a name with
    /// no dash becomes the title and leaves the author null. TPE2 serves as author when TPE1 is
    /// missing, the first of several authors parted by a zero character is taken, and a missing
    /// genre gives Pop.
    /// </summary>
    public static TheoryData<string, byte[], string?, string, MusicGenre> TaggedFiles() => new()
    {
        { "a.mp3", TagFixtures.Mp3(TagFixtures.Id3v2(3, ("TIT2", 1, "Nachtflug"), ("TPE1", 1, "Ília Sørensen"), ("TCON", 0, "(17)"))), "Ília Sørensen", "Nachtflug", MusicGenre.Rock },
        { "b.mp3", TagFixtures.Mp3(TagFixtures.Id3v2(4, ("TIT2", 3, "Песня"), ("TPE1", 3, "Группа\0Другая"), ("TCON", 3, "Electronic"))), "Группа", "Песня", MusicGenre.Electro },
        { "c.mp3", TagFixtures.Mp3(TagFixtures.Id3v2(2, ("TT2", 0, "Old Frames"), ("TP1", 0, "Veteran"), ("TCO", 0, "(32)"))), "Veteran", "Old Frames", MusicGenre.Classic },
        { "d.mp3", TagFixtures.Mp3(TagFixtures.Id3v2(3, ("TPE2", 2, "Album Band"), ("TIT2", 2, "Wide")), null), "Album Band", "Wide", MusicGenre.Pop },
        { "e.mp3", TagFixtures.Mp3(null, TagFixtures.Id3v1("Trailing Tag", "Old Timer", 2)), "Old Timer", "Trailing Tag", MusicGenre.Country },
        { "f.mp3", TagFixtures.Mp3(TagFixtures.Id3v2(3, ("TIT2", 0, "Front"))), null, "Front", MusicGenre.Pop },
        { "g.ogg", TagFixtures.Ogg("TITLE=Low Tide", "artist=Marrow Bay", "GENRE=Techno"), "Marrow Bay", "Low Tide", MusicGenre.Electro },
        { "cover.ogg", TagFixtures.Ogg("TITLE=Long Comment", "ARTIST=Many Pages", "GENRE=House", "METADATA_BLOCK_PICTURE=" + new string('p', 150_000)), "Many Pages", "Long Comment", MusicGenre.Electro },
        { "huge-cover.ogg", TagFixtures.Ogg("TITLE=Names First", "ARTIST=Big Art", "METADATA_BLOCK_PICTURE=" + new string('p', 400_000)), "Big Art", "Names First", MusicGenre.Pop },
        { "h.flac", TagFixtures.Flac("TITLE=Sonata No. 3", "ARTIST=Quartet Nine", "GENRE=Classical"), "Quartet Nine", "Sonata No. 3", MusicGenre.Classic },
        { "i.wav", TagFixtures.Wav(64, ("INAM", "Field Notes"), ("IART", "Tape Club"), ("IGNR", "Hard Rock")), "Tape Club", "Field Notes", MusicGenre.Rock },
        { "Dust Choir - Long Road.wav", TagFixtures.Wav(), "Dust Choir", "Long Road", MusicGenre.Pop },
        { "untitled take.ogg", TagFixtures.Ogg(), null, "untitled take", MusicGenre.Pop },
        { "art.mp3", TagFixtures.Mp3(TagFixtures.Id3v2(4, ("APIC", 0, new string('x', 300_000)), ("TIT2", 3, "After the Art"), ("TPE1", 3, "Cover Band"))), "Cover Band", "After the Art", MusicGenre.Pop },
        { "unsync.mp3", TagFixtures.Mp3(TagFixtures.Id3v2Unsynchronised(("TIT2", 0, "ÿé Twice"), ("TPE1", 0, "Sync Off"))), "Sync Off", "ÿé Twice", MusicGenre.Pop },
        { "Named - In Tags.mp3", TagFixtures.Mp3(TagFixtures.Id3v2(3, ("TIT2", 0, "Tag Title"))), "Named", "Tag Title", MusicGenre.Pop },
        { "emoji.ogg", TagFixtures.Ogg("TITLE=Fox Song 🦊", "ARTIST=Kit ✨"), "Kit ✨", "Fox Song 🦊", MusicGenre.Pop },
        { "emoji.mp3", TagFixtures.Mp3(TagFixtures.Id3v2(4, ("TIT2", 3, "Fire 🔥"), ("TPE1", 1, "Band 🎸"))), "Band 🎸", "Fire 🔥", MusicGenre.Pop },
        { "Zoe\u0308 - Cafe\u0301.wav", TagFixtures.Wav(), "Zoë", "Café", MusicGenre.Pop },
        { "rtl.flac", TagFixtures.Flac("TITLE=נוּר", "ARTIST=فرقة"), "فرقة", "נוּר", MusicGenre.Pop },
    };

    [Theory]
    [MemberData(nameof(TaggedFiles))]
    public void Tags_and_file_names_give_author_title_and_genre(string name, byte[] content, string? author, string title, MusicGenre genre)
    {
        using var folder = new TempFolder();
        // The file goes one folder down so that the relative path checked at the end has a folder
        // part as well.
        folder.Write(Path.Combine("sub", name), content);

        var track = Assert.Single(new MusicLibraryScanner(folder.Path, null, all).Scan());

        Assert.Equal(author, track.Author);
        Assert.Equal(title, track.Title);
        Assert.Equal(genre, track.Genre);
        // Paths are expected in composed Unicode form: the name written as "e" plus U+0308 has to
        // come back with the single character "ë". Otherwise one name could yield two different
        // paths, depending on how it was typed.
        Assert.Equal(("sub/" + name).Normalize(), track.RelativePath);
    }

    /// <summary>
    /// Several rows fix which word wins when more than one could match: "Classic Rock" is Rock and
    /// not Classic, "Country Pop" is Country and "Synth-Pop" is Electro. "Warehouse Songs" stays
    /// Pop although it contains "house", so a match inside a longer word must not count. Unmatched,
    /// empty and null genres give Pop.
    /// </summary>
    [Theory]
    [InlineData("Classical", MusicGenre.Classic)]
    [InlineData("Baroque", MusicGenre.Classic)]
    [InlineData("Electronic", MusicGenre.Electro)]
    [InlineData("Techno", MusicGenre.Electro)]
    [InlineData("Deep House", MusicGenre.Electro)]
    [InlineData("EDM", MusicGenre.Electro)]
    [InlineData("Dance", MusicGenre.Electro)]
    [InlineData("Drum & Bass", MusicGenre.Electro)]
    [InlineData("Synth-Pop", MusicGenre.Electro)]
    [InlineData("Hard Rock", MusicGenre.Rock)]
    [InlineData("Heavy Metal", MusicGenre.Rock)]
    [InlineData("Punk", MusicGenre.Rock)]
    [InlineData("Classic Rock", MusicGenre.Rock)]
    [InlineData("Bluegrass", MusicGenre.Country)]
    [InlineData("Country Pop", MusicGenre.Country)]
    [InlineData("Jazz", MusicGenre.Pop)]
    [InlineData("Warehouse Songs", MusicGenre.Pop)]
    [InlineData("", MusicGenre.Pop)]
    [InlineData(null, MusicGenre.Pop)]
    public void Genre_words_map_onto_the_game_genres(string? genre, MusicGenre expected) =>
        Assert.Equal(expected, GenreMapper.Map(genre));

    /// <summary>
    /// A number, bare or in brackets, is looked up in the genre table, but text after the brackets
    /// takes its place, as in "(79)Classic Hard Rock". A number without a genre gives null, and
    /// plain text is returned unchanged.
    /// </summary>
    [Theory]
    [InlineData("17", "Rock")]
    [InlineData("(9)", "Metal")]
    [InlineData("(79)Classic Hard Rock", "Classic Hard Rock")]
    [InlineData("(255)", null)]
    [InlineData("Ambient", "Ambient")]
    public void Numbered_id3_genres_resolve_to_their_names(string frame, string? expected) =>
        Assert.Equal(expected, Id3Genres.Resolve(frame));

    /// <summary>
    /// Each row gives a file name, its bytes and a piece of the reason the log has to contain. The
    /// name matters too, as it appears in the message.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenFiles()
    {
        // These four are complete pieces that the rows cut short, so each cut file starts out
        // valid and fails only where its data ends. The tag is also used whole, with no audio
        // behind it.
        var ogg = TagFixtures.Ogg("TITLE=x");
        var flac = TagFixtures.Flac("TITLE=x");
        var wav = TagFixtures.Wav(256);
        var tag = TagFixtures.Id3v2(3, ("TIT2", 0, "Cut"));
        // The bytes of noise.mp3 rise by 7 and wrap at 256, so 0xFF is followed by 0x06 each time.
        // That never gives the eleven set bits in a row with which an MPEG audio frame begins.
        return new()
        {
            { "empty.mp3", [], "the file is empty" },
            { "tag-cut.mp3", tag[..20], "truncated" },
            { "no-audio.mp3", tag, "truncated" },
            { "noise.mp3", Enumerable.Range(0, 3000).Select(i => (byte)(i * 7)).ToArray(), "no MPEG audio frame" },
            { "cut.ogg", ogg[..(ogg.Length - 40)], "truncated" },
            { "headers-cut.ogg", ogg[..50], "truncated" },
            { "opus.ogg", [.. TagFixtures.OggPage([.. "OpusHead"u8, .. new byte[11]], 2, 0), .. TagFixtures.OggPage(new byte[20], 4, 1)], "Opus" },
            { "text.ogg", "just some text that is long enough to be read as a header"u8.ToArray(), "not an Ogg file" },
            { "cut.flac", flac[..60], "truncated" },
            { "no-frames.flac", flac[..(flac.Length - 68)], "truncated" },
            { "cut.wav", wav[..(wav.Length - 100)], "truncated" },
            { "no-data.wav", [.. "RIFF"u8, 20, 0, 0, 0, .. "WAVE"u8, .. TagFixtures.Chunk("fmt ", new byte[16])], "no audio data" },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_files_are_skipped_with_one_log_line(string name, byte[] content, string reason)
    {
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);
        using var folder = new TempFolder();
        folder.Write(name, content);
        // A sound file beside the broken one shows that a failure costs only the file it concerns.
        folder.Write("fine.wav", TagFixtures.Wav());

        var tracks = new MusicLibraryScanner(folder.Path, null, all).Scan();

        Assert.Equal("fine", Assert.Single(tracks).Title);
        // Counts entries of every level, so neither a second line about the broken file nor any
        // line about the sound one may appear.
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith($"Music library: skipped '{name}': ", line.Message);
        Assert.Contains(reason, line.Message);
    }

    [Fact]
    public void Ids_are_32_hex_digits_unique_and_survive_retagging()
    {
        using var folder = new TempFolder();
        folder.Write("one.wav", TagFixtures.Wav());
        folder.Write("deep/two.wav", TagFixtures.Wav());
        folder.Write("three.mp3", TagFixtures.Mp3(TagFixtures.Id3v2(3, ("TIT2", 0, "Before"))));
        var first = new MusicLibraryScanner(folder.Path, null, all).Scan();

        // Same path, different content and size. The id has to come from the path alone, or
        // whatever refers to a track by id would lose it after a retag.
        folder.Write("three.mp3", TagFixtures.Mp3(TagFixtures.Id3v2(3, ("TIT2", 0, "After a much longer retag"))));
        var second = new MusicLibraryScanner(folder.Path, null, all).Scan();

        Assert.All(first, t => Assert.Matches("^[0-9a-f]{32}$", t.Id));
        Assert.Equal(3, first.Select(t => t.Id).Distinct().Count());
        // Compares the ids in sequence, so the order of the tracks has to stay the same as well.
        Assert.Equal(first.Select(t => t.Id), second.Select(t => t.Id));
        Assert.Equal("After a much longer retag", second.Single(t => t.RelativePath == "three.mp3").Title);
        // Both separators have to give one id for the same relative path.
        Assert.Equal(UserTrackId.Of("deep/two.wav"), UserTrackId.Of("deep\\two.wav"));
    }

    [Fact]
    public void The_index_spares_unchanged_files_and_rereads_changed_ones()
    {
        using var music = new TempFolder();
        using var cache = new TempFolder();
        var path = music.Write("song.wav", TagFixtures.Wav(64, ("INAM", "Indexed")));
        // A fixed time in whole seconds can be set again exactly, without depending on how finely
        // the file system stores time stamps.
        var stamp = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(path, stamp);
        // This first scan reads the tags and writes the index that the later scans consult.
        new MusicLibraryScanner(music.Path, cache.Path, all).Scan();
        Assert.True(File.Exists(Path.Combine(cache.Path, LibraryIndex.FileName)));

        // Same size and time stamp: the index answers, the damaged bytes are not read.
        var damaged = new byte[new FileInfo(path).Length];
        File.WriteAllBytes(path, damaged);
        // Writing the bytes moved the time stamp. It is set back because a changed stamp alone
        // would make the scanner read the file again.
        File.SetLastWriteTimeUtc(path, stamp);
        Assert.Equal("Indexed", Assert.Single(new MusicLibraryScanner(music.Path, cache.Path, all).Scan()).Title);

        // The size is still the same, so the stamp alone has to trigger the reread. The file now
        // holds only zeros, so it is rejected and the track disappears.
        File.SetLastWriteTimeUtc(path, stamp.AddMinutes(1));
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);
        Assert.Empty(new MusicLibraryScanner(music.Path, cache.Path, all).Scan());
        Assert.Contains(log.Entries, e => e.Message.Contains("not a RIFF/WAVE file"));
    }

    [Fact]
    public void A_damaged_index_is_rebuilt()
    {
        using var music = new TempFolder();
        using var cache = new TempFolder();
        music.Write("song.wav", TagFixtures.Wav());
        cache.Write(LibraryIndex.FileName, "{ not json"u8.ToArray());
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);

        Assert.Single(new MusicLibraryScanner(music.Path, cache.Path, all).Scan());
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("cannot be read and is rebuilt"));
        // Loads the index from disk again: the rebuilt one must have been saved over the damaged
        // file, not just used in memory.
        Assert.Equal(LibraryIndex.CurrentVersion, LibraryIndex.Load(cache.Path).Version);
        Assert.Single(LibraryIndex.Load(cache.Path).Files);
    }

    /// <summary>
    /// Unlike the broken text in the test above, each of these parses as JSON but breaks one rule:
    /// no null entry, no missing or blank path, no path leading out of the music folder, no
    /// negative size, no path listed twice, and a list that is not null.
    /// </summary>
    [Theory]
    [InlineData("""{"Version":2,"Files":[null]}""", "has an empty entry")]
    [InlineData("""{"Version":2,"Files":[{"Size":3,"ModifiedTicks":1}]}""", "has an entry without a path")]
    [InlineData("""{"Version":2,"Files":[{"Path":"   ","Size":3,"ModifiedTicks":1}]}""", "has an entry without a path")]
    [InlineData("""{"Version":2,"Files":[{"Path":"../../etc/passwd","Size":3,"ModifiedTicks":1}]}""", "outside the music folder")]
    [InlineData("""{"Version":2,"Files":[{"Path":"song.wav","Size":-5,"ModifiedTicks":1}]}""", "negative size")]
    [InlineData("""{"Version":2,"Files":[{"Path":"song.wav","Size":1,"ModifiedTicks":1},{"Path":"song.wav","Size":1,"ModifiedTicks":1}]}""", "lists 'song.wav' twice")]
    [InlineData("""{"Version":2,"Files":null}""", "has no list of files")]
    public void An_index_with_an_unusable_entry_is_rebuilt_and_every_start_after_works(string json, string problem)
    {
        using var music = new TempFolder();
        using var cache = new TempFolder();
        // None of the prepared indexes contains this title, so finding it proves that the file
        // itself was read.
        music.Write("song.wav", TagFixtures.Wav(64, ("INAM", "Real Title")));
        cache.Write(LibraryIndex.FileName, System.Text.Encoding.UTF8.GetBytes(json));
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);

        Assert.Equal("Real Title", Assert.Single(new MusicLibraryScanner(music.Path, cache.Path, all).Scan()).Title);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(problem) && e.Message.EndsWith("it is rebuilt.", StringComparison.Ordinal));
        // The saved index must hold the real file and nothing of the bad entry, or the next start
        // would reject it again.
        Assert.Equal("song.wav", Assert.Single(LibraryIndex.Load(cache.Path).Files).Path);
        // This second scan stands for the next start and works from the rebuilt index.
        Assert.Equal("Real Title", Assert.Single(new MusicLibraryScanner(music.Path, cache.Path, all).Scan()).Title);
    }

    [Fact]
    public void A_run_listing_fewer_formats_keeps_the_others_in_the_shared_index()
    {
        using var music = new TempFolder();
        using var cache = new TempFolder();
        music.Write("a.wav", TagFixtures.Wav());
        music.Write("b.ogg", TagFixtures.Ogg("TITLE=Kept"));
        music.Write("c.mp3", TagFixtures.Mp3());

        // The set ignores case, so ".WAV" would count as well.
        var wavOnly = new MusicLibraryScanner(music.Path, cache.Path, new HashSet<string>(StringComparer.OrdinalIgnoreCase) { ".wav" }).Scan();

        Assert.Equal("a", Assert.Single(wavOnly).Title);
        // The cache folder was empty before, so the run limited to ".wav" must have recorded the
        // other two itself. If it kept only what it listed, runs with different formats would keep
        // dropping each other's entries.
        Assert.Equal(["a.wav", "b.ogg", "c.mp3"], LibraryIndex.Load(cache.Path).Files.Select(f => f.Path));
        Assert.Equal(3, new MusicLibraryScanner(music.Path, cache.Path, all).Scan().Count);
    }

    [Fact]
    public void Twenty_thousand_nested_files_of_every_format_are_all_listed_with_and_without_the_index()
    {
        using var music = new TempFolder(inMemory: true);
        using var cache = new TempFolder(inMemory: true);
        // Contents and extensions are paired by position, so both arrays have to keep the same
        // order.
        byte[][] kinds = [TagFixtures.Wav(16), TagFixtures.Ogg("TITLE=x"), TagFixtures.Mp3(), TagFixtures.Flac("TITLE=x")];
        string[] names = [".wav", ".ogg", ".mp3", ".flac"];
        // The running number keeps each path unique while the remainders spread the files over
        // folders and formats: i = 41 gives artist1/album6/track41.ogg.
        for (var i = 0; i < 20_000; i++) music.Write($"artist{i % 40}/album{i % 7}/track{i}{names[i % 4]}", kinds[i % 4]);
        // A few damaged ones among them: each gives one warning, whichever worker read it.
        for (var i = 0; i < 50; i++) music.Write($"broken/bad{i}.ogg", "not audio at all, just text"u8.ToArray());
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);
        // Counts the calls of the scan's callback. How many there are is left open; the check
        // below asks for at least one.
        var groups = 0;

        var first = new MusicLibraryScanner(music.Path, cache.Path, all).Scan(_ => groups++);
        var indexed = new MusicLibraryScanner(music.Path, cache.Path, all).Scan();

        Assert.Equal(20_000, first.Count);
        Assert.Equal(20_000, first.Select(t => t.Id).Distinct().Count());
        Assert.True(groups >= 1);
        // Equal sequences mean that the indexed scan finds the same tracks in the same order,
        // however the work was shared out.
        Assert.Equal(first.Select(t => t.Id), indexed.Select(t => t.Id));
        // 50 damaged files times two scans: the scan that has an index must warn about them again.
        Assert.Equal(100, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("skipped 'broken/bad")));
    }

    [Fact]
    public void A_missing_folder_lists_nothing_and_says_so()
    {
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);

        // A missing folder counts as an empty library, so the scan returns no tracks instead of
        // throwing, and the log line is only informational.
        Assert.Empty(new MusicLibraryScanner("/nonexistent/fawnstep-music", null, all).Scan());
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("does not exist"));
    }
}
