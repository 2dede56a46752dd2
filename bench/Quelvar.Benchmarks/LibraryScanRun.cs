using System.Diagnostics;
using System.Globalization;
using Assets.Scripts.Content.Music.UserLibrary;

namespace Quelvar.Benchmarks;

/// <summary>
/// Times a first scan (every file read) and an indexed scan of a generated library of nested
/// files in the four formats, the size a large collection reaches.
/// </summary>
internal static class LibraryScanRun
{
    public static void Measure(int files)
    {
        var root = Directory.CreateTempSubdirectory("fawnstep-library-").FullName;
        try
        {
            var music = Path.Combine(root, "music");
            var cache = Path.Combine(root, "cache");
            var clock = Stopwatch.StartNew();
            LibraryFixture.Write(music, files);
            Report($"wrote {files} files", clock.Elapsed);
            DropCaches();

            clock.Restart();
            var first = new MusicLibraryScanner(music, cache, AudioFileProbe.Extensions).Scan().Count;
            Report($"first scan: {first} tracks", clock.Elapsed);

            clock.Restart();
            var indexed = new MusicLibraryScanner(music, cache, AudioFileProbe.Extensions).Scan().Count;
            Report($"indexed scan: {indexed} tracks", clock.Elapsed);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void Report(string what, TimeSpan took) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: {took.TotalMilliseconds:0} ms"));

    // A first start reads files the system has not cached; as root the page cache can be dropped to show that.
    internal static void DropCaches()
    {
        try
        {
            File.WriteAllText("/proc/sys/vm/drop_caches", "3");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.WriteLine("(the file cache could not be dropped: the first scan reads cached files)");
        }
    }
}
