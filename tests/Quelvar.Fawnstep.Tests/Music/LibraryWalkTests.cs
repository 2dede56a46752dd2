/*
 * Runs MusicLibraryScanner over real temporary folders holding what a plain listing would trip on:
 * links that loop, two names for one file, an unreadable folder, misnamed formats and a named
 * pipe. The tests build the tree with TempFolder and TagFixtures, scan it without an index, and
 * compare the relative paths or titles found. Where skipping matters they also read the messages
 * caught by a MemoryLogSink, which has to be put in use before the scan. The tests rely on Unix
 * file modes, libc and mkfifo.
 */
using Assets.Scripts.Content.Music.UserLibrary;
using Quelvar.Platform.Diagnostics;

namespace Quelvar.Fawnstep.Tests.Music;

/// <summary>
/// The attribute informs the platform analyzer, which would otherwise warn about the Unix-only
/// calls below. It does not make a test runner skip the class.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class LibraryWalkTests
{
    private static readonly IReadOnlySet<string> all = AudioFileProbe.Extensions;

    [Fact]
    public void Loops_of_links_end_and_every_file_is_listed_once_under_its_own_path_even_with_two_names()
    {
        using var folder = new TempFolder();
        folder.Write("one.wav", TagFixtures.Wav());
        folder.Write("deep/two.wav", TagFixtures.Wav());
        folder.Write("deep/er/three.wav", TagFixtures.Wav());
        // A relative target is resolved from the folder that holds the link, so "." here and
        // "../.." in deep/er both lead back to the library root.
        Directory.CreateSymbolicLink(Path.Combine(folder.Path, "again"), ".");
        Directory.CreateSymbolicLink(Path.Combine(folder.Path, "and-again"), folder.Path);
        Directory.CreateSymbolicLink(Path.Combine(folder.Path, "deep", "er", "up"), "../..");
        // The name sorts before "deep", yet the track is expected under deep/er: a real folder has
        // to win over a link to it, whatever the name order.
        Directory.CreateSymbolicLink(Path.Combine(folder.Path, "a-shortcut"), "deep/er");
        File.CreateSymbolicLink(Path.Combine(folder.Path, "alias.wav"), "one.wav");
        // A hard link carries no mark of being a link, so only the identity of the file can tell
        // the two names apart from two files. The name in the root is expected to keep the track,
        // although "deep/also-one.wav" sorts first.
        Assert.Equal(0, link(Path.Combine(folder.Path, "one.wav"), Path.Combine(folder.Path, "deep", "also-one.wav")));
        // A link can be made before its target exists, which allows two links that point at each
        // other and, below, one that points at nothing.
        File.CreateSymbolicLink(Path.Combine(folder.Path, "ping.mp3"), "pong.mp3");
        File.CreateSymbolicLink(Path.Combine(folder.Path, "pong.mp3"), "ping.mp3");
        File.CreateSymbolicLink(Path.Combine(folder.Path, "gone.ogg"), "nowhere.ogg");
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);

        var tracks = new MusicLibraryScanner(folder.Path, null, all).Scan();

        Assert.Equal(["deep/er/three.wav", "deep/two.wav", "one.wav"], tracks.Select(t => t.RelativePath));
        // Sorting the messages makes the check independent of the order in which the scan met the
        // entries. The whole list is compared, so one extra or missing warning fails the test.
        var skipped = log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(
        [
            "Music library: skipped 'alias.wav': it is the same file as 'one.wav'.",
            "Music library: skipped 'deep/also-one.wav': it is the same file as 'one.wav'.",
            "Music library: skipped 'gone.ogg': it is a link to something that is not there.",
            "Music library: skipped 'ping.mp3': it is part of a loop of links.",
            "Music library: skipped 'pong.mp3': it is part of a loop of links.",
            "Music library: skipped folder 'a-shortcut': it links to a folder that is already listed.",
            "Music library: skipped folder 'again': it links to a folder that is already listed.",
            "Music library: skipped folder 'and-again': it links to a folder that is already listed.",
            "Music library: skipped folder 'deep/er/up': it links to a folder that is already listed.",
        ], skipped);
    }

    // A second name of the same file (a hard link), which .NET cannot make.
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true, CharSet = System.Runtime.InteropServices.CharSet.Ansi, BestFitMapping = false)]
    private static extern int link(string existing, string added);

    [Fact]
    public void A_linked_folder_from_elsewhere_is_listed_once_under_its_first_link()
    {
        using var folder = new TempFolder();
        using var elsewhere = new TempFolder();
        elsewhere.Write("album/song.wav", TagFixtures.Wav());
        // Both links lead to the same song: b-link by way of its album folder, a-link directly.
        // Links are expected to be taken by name and not by creation, so a-link gets the song and
        // b-link has nothing left to add.
        Directory.CreateSymbolicLink(Path.Combine(folder.Path, "b-link"), elsewhere.Path);
        Directory.CreateSymbolicLink(Path.Combine(folder.Path, "a-link"), Path.Combine(elsewhere.Path, "album"));

        var tracks = new MusicLibraryScanner(folder.Path, null, all).Scan();

        Assert.Equal(["a-link/song.wav"], tracks.Select(t => t.RelativePath));
    }

    [Fact]
    public void An_unreadable_folder_is_skipped_with_its_reason_and_the_rest_is_listed()
    {
        using var folder = new TempFolder();
        folder.Write("open/fine.wav", TagFixtures.Wav());
        folder.Write("locked/hidden-away.wav", TagFixtures.Wav());
        var locked = Path.Combine(folder.Path, "locked");
        File.SetUnixFileMode(locked, UnixFileMode.None);
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);
        try
        {
            // Root reads any folder whatever its mode, so the listing refuses as the system would refuse anyone else.
            var tracks = new MusicLibraryScanner(folder.Path, null, all, RefusingUnreadable).Scan();

            Assert.Equal("open/fine.wav", Assert.Single(tracks).RelativePath);
            // The text is checked only up to the bracket, because the reason inside it comes from
            // the exception.
            var line = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning).Message;
            Assert.StartsWith("Music library: skipped folder 'locked': it cannot be read (", line);
        }
        finally
        {
            // Without its mode back, an ordinary user could neither list nor empty this folder, so
            // it is restored even after a failed assertion and before the TempFolder is disposed.
            File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void The_format_is_told_by_the_content_whatever_the_name()
    {
        using var folder = new TempFolder();
        folder.Write("really-mp3.ogg", TagFixtures.Mp3(TagFixtures.Id3v2(3, ("TIT2", 0, "Mislabelled"))));
        folder.Write("really-ogg.mp3", TagFixtures.Ogg("TITLE=Also Mislabelled"));
        folder.Write("really-flac.wav", TagFixtures.Flac("TITLE=Lossless"));
        folder.Write("really-wav.flac", TagFixtures.Wav(64, ("INAM", "Plain")));
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);

        var tracks = new MusicLibraryScanner(folder.Path, null, all).Scan();

        // The titles follow the order of the paths: really-flac.wav, really-mp3.ogg,
        // really-ogg.mp3, really-wav.flac.
        Assert.Equal(["Lossless", "Mislabelled", "Also Mislabelled", "Plain"], tracks.Select(t => t.Title));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public async Task A_pipe_named_like_music_is_skipped_without_waiting_for_it()
    {
        using var folder = new TempFolder();
        folder.Write("fine.wav", TagFixtures.Wav());
        var pipe = Path.Combine(folder.Path, "pipe.mp3");
        // Opening a pipe for reading blocks until something opens it for writing. Nothing does
        // here, so a scan that opened it would hang.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe])) mkfifo.WaitForExit();
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);

        // The scan runs on another thread so that the time limit below can turn a hang into a
        // failed test. The limit ends the waiting, not the scan.
        var scan = Task.Run(() => new MusicLibraryScanner(folder.Path, null, all).Scan());

        var tracks = await scan.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal("fine.wav", Assert.Single(tracks).RelativePath);
        // A pipe reports a length of zero, so it is expected to be turned away with the same
        // reason as an empty file.
        Assert.Contains(log.Entries, e => e.Message == "Music library: skipped 'pipe.mp3': the file is empty.");
    }

    /// <summary>
    /// Stands in for the scanner's own folder listing. As there is no yield in it, the exception
    /// comes from the call itself and not from the first step of the enumeration. Only the owner's
    /// read bit is looked at, which UnixFileMode.None clears.
    /// </summary>
    private static IEnumerable<FileSystemInfo> RefusingUnreadable(string folder)
    {
        if ((File.GetUnixFileMode(folder) & UnixFileMode.UserRead) == 0) throw new UnauthorizedAccessException($"Access to the path '{folder}' is denied.");
        return new DirectoryInfo(folder).EnumerateFileSystemInfos();
    }
}
