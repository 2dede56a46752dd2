/*
 * Times a scan over a throwaway folder of tiny tagged MP3 files, with and without a cache folder.
 * Setup writes the files and scans once with the cache, so the warm benchmark starts from what
 * that scan left there, while the cold one passes null. Both make a new scanner on each call.
 */
using Assets.Scripts.Content.Music.UserLibrary;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Quelvar.Benchmarks;

/// <summary>Scanning a library of 1,000 tagged files: cold (every tag read) and warm (answered by the index).</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 5)]
public class MusicLibraryBenchmarks
{
    private const int LibrarySize = 1000;
    private string library = "";
    private string cache = "";
    [GlobalSetup]
    public void Setup()
    {
        var root = Path.Combine(Path.GetTempPath(), "fawnstep-bench-" + Guid.NewGuid().ToString("N"));
        library = Path.Combine(root, "music");
        cache = Path.Combine(root, "cache");
        Directory.CreateDirectory(library);
        Directory.CreateDirectory(cache);
        for (var i = 0; i < LibrarySize; i++)
        {
            // The remainder spreads 1,000 files over 40 folders, 25 in each; song 83 goes to
            // "Artist 3".
            var folder = Path.Combine(library, $"Artist {i % 40}");
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, $"Artist {i % 40} - Song {i}.mp3"), TinyMp3($"Song {i}", $"Artist {i % 40}", i % 3 == 0 ? "Rock" : "(52)"));
        }
        new MusicLibraryScanner(library, cache, AudioFileProbe.Extensions).Scan();
    }

    /// <summary>
    /// The parent of the music folder also holds the cache, so one delete removes both.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(Path.GetDirectoryName(library)!, recursive: true);

    [Benchmark]
    public int ScanLibraryCold() => new MusicLibraryScanner(library, null, AudioFileProbe.Extensions).Scan().Count;

    [Benchmark]
    public int ScanLibraryWarm() => new MusicLibraryScanner(library, cache, AudioFileProbe.Extensions).Scan().Count;

    // An ID3v2.3 tag with title, artist and genre, then two silent MPEG-1 layer III frames.
    private static byte[] TinyMp3(string title, string artist, string genre)
    {
        var frames = new List<byte>();
        foreach (var (id, text) in new[] { ("TIT2", title), ("TPE1", artist), ("TCON", genre) })
        {
            var body = System.Text.Encoding.Latin1.GetBytes(text);
            frames.AddRange(System.Text.Encoding.ASCII.GetBytes(id));
            // The size counts the encoding byte as well as the text: "Song 7" gives 7. After the
            // four size bytes come two flag bytes and that encoding byte, 0 for Latin-1.
            var size = body.Length + 1;
            frames.AddRange([(byte)(size >> 24), (byte)(size >> 16), (byte)(size >> 8), (byte)size, 0, 0, 0]);
            frames.AddRange(body);
        }
        var n = frames.Count;
        // The tag size is stored with seven bits to a byte: n = 200 becomes 0, 0, 1, 72.
        byte[] header = [.. "ID3"u8, 3, 0, 0, (byte)((n >> 21) & 0x7F), (byte)((n >> 14) & 0x7F), (byte)((n >> 7) & 0x7F), (byte)(n & 0x7F)];
        var audio = new byte[417 * 2];
        foreach (var start in new[] { 0, 417 })
        {
            audio[start] = 0xFF;
            audio[start + 1] = 0xFB;
            audio[start + 2] = 0x90;
        }
        return [.. header, .. frames, .. audio];
    }
}
