using System.Collections.Concurrent;
using System.Diagnostics;
using Quelvar.Platform.Diagnostics;

namespace Assets.Scripts.Content.Music.UserLibrary;

/// <summary>
/// Finds the player's music files under a folder and reads their names and genres from the tags,
/// falling back on the file name. What it learns is kept in an index in the cache folder, keyed by
/// path, size and time stamp, so a large library costs one directory walk on later starts. The
/// index always covers every known format, whichever of them are listed, so runs that list fewer
/// formats never take the others out of it. Every file or folder left out gets one log line, always
/// written from the thread that runs the scan.
/// </summary>
internal sealed class MusicLibraryScanner(string musicFolder, string? cacheFolder, IReadOnlySet<string> listed, Func<string, IEnumerable<FileSystemInfo>>? listFolder = null)
{
    private static readonly TimeSpan reportEvery = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// Scans the folder; <paramref name="found"/> hears each group of tracks as it is read (those the
    /// index knows come first, at once). Returns every track, ordered by path.
    /// </summary>
    public IReadOnlyList<UserTrack> Scan(Action<IReadOnlyList<UserTrack>>? found = null)
    {
        if (!Directory.Exists(musicFolder))
        {
            Log.Info($"Music library: the folder '{musicFolder}' does not exist; only the built-in tracks are listed.");
            return [];
        }

        var walker = new LibraryWalker(musicFolder, AudioFileProbe.Extensions, listFolder);
        walker.Walk();
        foreach (var skipped in walker.Skipped) Log.Warning(skipped.LogLine);
        var files = walker.Files;
        var known = LibraryIndex.Load(cacheFolder).Files.ToDictionary(e => e.Path, StringComparer.Ordinal);

        var entries = new LibraryIndexEntry?[files.Count];
        var tracks = new UserTrack?[files.Count];
        var batch = new List<UserTrack>();
        var toProbe = new List<int>();
        for (var i = 0; i < files.Count; i++)
        {
            var file = files[i];
            if (known.TryGetValue(file.Relative, out var entry) && entry.Size == file.Size && entry.ModifiedTicks == file.ModifiedTicks)
                Accept(i, entry);
            else
                toProbe.Add(i);
        }

        Report();
        if (toProbe.Count > 0) ProbeAll();
        if (toProbe.Count > 0 || known.Count != files.Count)
            new LibraryIndex(LibraryIndex.CurrentVersion, entries.OfType<LibraryIndexEntry>().ToList()).Save(cacheFolder);
        return tracks.OfType<UserTrack>().ToList();

        void ProbeAll()
        {
            using var results = new BlockingCollection<(int Index, LibraryIndexEntry? Entry, string? Failure)>();
            var workers = Task.Run(() =>
            {
                try
                {
                    var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount, 1, 8) };
                    Parallel.ForEach(toProbe, parallel, i =>
                    {
                        var (entry, failure) = Probe(files[i]);
                        results.Add((i, entry, failure));
                    });
                }
                finally
                {
                    results.CompleteAdding();
                }
            });
            var clock = Stopwatch.StartNew();
            foreach (var (i, entry, failure) in results.GetConsumingEnumerable())
            {
                if (failure is not null) Log.Warning(new SkippedItem(files[i].Relative, false, failure).LogLine);
                if (entry is not null) Accept(i, entry);
                if (clock.Elapsed < reportEvery) continue;
                Report();
                clock.Restart();
            }

            Report();
            // Surfaces a fault of the workers here, on the scan's own thread.
            workers.GetAwaiter().GetResult();
        }

        void Accept(int i, LibraryIndexEntry entry)
        {
            entries[i] = entry;
            if (entry.Error is not null)
            {
                Log.Warning(new SkippedItem(entry.Path, false, entry.Error).LogLine);
                return;
            }

            if (!listed.Contains(Path.GetExtension(entry.Path))) return;
            var tags = new TagInfo(entry.Artist, entry.Title, entry.Genre).Or(FileNameTags.Parse(entry.Path));
            // Composed, as the screens and the search expect: a name from a decomposing file system ("e" + accent) reads as one letter.
            var track = new UserTrack(UserTrackId.Of(entry.Path), files[i].Full, entry.Path, Composed(tags.Artist), Composed(tags.Title)!, GenreMapper.Map(tags.Genre));
            tracks[i] = track;
            batch.Add(track);
        }

        void Report()
        {
            if (batch.Count == 0) return;
            found?.Invoke(batch.ToArray());
            batch.Clear();
        }
    }

    private static string? Composed(string? text)
    {
        if (text is null) return null;
        try
        {
            return text.Normalize();
        }
        catch (ArgumentException)
        {
            // A broken surrogate pair cannot be normalised; the name is kept as it stands.
            return text;
        }
    }

    // Reasons found in the file are kept in the index; a file that could not be opened this time is not, so the next start tries again.
    private static (LibraryIndexEntry? Entry, string? Failure) Probe(LibraryFile file)
    {
        try
        {
            var tags = AudioFileProbe.Probe(file.Full);
            return (new LibraryIndexEntry(file.Relative, file.Size, file.ModifiedTicks, tags.Artist, tags.Title, tags.Genre, null), null);
        }
        catch (InvalidAudioFileException e)
        {
            return (new LibraryIndexEntry(file.Relative, file.Size, file.ModifiedTicks, null, null, null, e.Message), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"it cannot be read ({e.Message})");
        }
    }
}
