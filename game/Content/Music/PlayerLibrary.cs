using Assets.Scripts.Content.Music.UserLibrary;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Diagnostics;

namespace Assets.Scripts.Content.Music;

/// <summary>
/// The player's part of the catalogue, scanned on a worker so the menu never waits for it. The first
/// scan hands over its tracks as they are found; a rescan hands over the whole new list at its end,
/// so the list never empties and fills again, and a track still there keeps its entry (and its
/// decoded clip). A rescan asked for while one runs is run once more after it.
/// </summary>
internal sealed class PlayerLibrary
{
    private readonly object gate = new();
    private readonly string folder;
    private readonly MusicLibraryScanner scanner;
    private readonly IAudioDecoder decoder;
    private readonly Action<IReadOnlyList<TrackEntry>> publish;
    private Dictionary<string, TrackEntry> current = new(StringComparer.Ordinal);
    private Task running = Task.CompletedTask;
    private bool again;
    private volatile bool scanning;
    private int importing;
    private volatile int found;

    public PlayerLibrary(TrackCatalogueOptions options, Action<IReadOnlyList<TrackEntry>> publish)
    {
        folder = options.MusicFolder!;
        decoder = options.Decoder ?? new WavDecoder();
        var listed = options.Decoder is null ? new HashSet<string>(StringComparer.OrdinalIgnoreCase) { ".wav" } : AudioFileProbe.Extensions;
        scanner = new MusicLibraryScanner(folder, options.CacheFolder, listed, options.ListFolder);
        this.publish = publish;
    }

    /// <summary>True while files are being added or the folder scanned.</summary>
    public bool IsScanning => scanning || Volatile.Read(ref importing) > 0;

    /// <summary>The player's tracks found so far by the scan that runs, or by the last one.</summary>
    public int Found => found;

    /// <summary>Completes when no scan runs or is waiting to run.</summary>
    public Task WhenScanned
    {
        get
        {
            lock (gate) return running;
        }
    }

    /// <summary>Copies dropped files and folders into the music folder on a worker, then starts a scan; completes when the scan has started.</summary>
    public Task Import(IReadOnlyList<string> paths)
    {
        Interlocked.Increment(ref importing);
        return Task.Run(() =>
        {
            try
            {
                var copied = LibraryImport.Copy(folder, paths);
                Log.Info($"Music library: {copied} file(s) copied into '{folder}'.");
                Rescan();
            }
            finally
            {
                Interlocked.Decrement(ref importing);
            }
        });
    }

    public void Rescan()
    {
        lock (gate)
        {
            if (scanning)
            {
                again = true;
                return;
            }

            scanning = true;
            running = Task.Run(ScanUntilCurrent);
        }
    }

    private void ScanUntilCurrent()
    {
        while (true)
        {
            try
            {
                ScanOnce();
            }
            catch (Exception e)
            {
                // A scan that fails leaves the list as it was; the game goes on with it.
                Log.Error($"Music library: the scan of '{folder}' failed: {e}");
            }

            lock (gate)
            {
                if (!again)
                {
                    scanning = false;
                    return;
                }

                again = false;
            }
        }
    }

    private void ScanOnce()
    {
        var progressive = current.Count == 0;
        var list = new List<TrackEntry>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        found = 0;
        scanner.Scan(batch =>
        {
            var fresh = new List<TrackEntry>(batch.Count);
            foreach (var track in batch)
            {
                if (!ids.Add(track.Id))
                {
                    Log.Warning($"Music library: skipped '{track.RelativePath}': another file has the same identifier.");
                    continue;
                }

                fresh.Add(Entry(track));
            }

            fresh.Sort(TrackOrder.Instance);
            list = Merge(list, fresh);
            found = list.Count;
            if (progressive) publish(list);
        });
        current = list.ToDictionary(e => e.Id, StringComparer.Ordinal);
        found = list.Count;
        publish(list);
        Log.Info($"Music library: {list.Count} track(s) of your own from '{folder}'.");
    }

    private TrackEntry Entry(UserTrack track) =>
        current.TryGetValue(track.Id, out var known) && known.SourcePath == track.Path && known.Title == track.Title && known.Genre == track.Genre
            && (known.IsAuthorUnknown ? string.IsNullOrWhiteSpace(track.Author) : known.Author == track.Author)
            ? known
            : new TrackEntry(track.Id, track.Author, track.Title, track.Genre, track.Path, new FileClipSource(track.Path, decoder));

    private static List<TrackEntry> Merge(List<TrackEntry> sorted, List<TrackEntry> more)
    {
        var merged = new List<TrackEntry>(sorted.Count + more.Count);
        int i = 0, j = 0;
        while (i < sorted.Count && j < more.Count) merged.Add(TrackOrder.Instance.Compare(sorted[i], more[j]) <= 0 ? sorted[i++] : more[j++]);
        while (i < sorted.Count) merged.Add(sorted[i++]);
        while (j < more.Count) merged.Add(more[j++]);
        return merged;
    }
}
