using Quelvar.Platform.Diagnostics;

namespace Assets.Scripts.Content.Music.UserLibrary;

/// <summary>
/// Finds the player's music files under a folder and reads their names and genres from the tags,
/// falling back on the file name. What it learns is kept in an index in the cache folder, keyed by
/// path, size and time stamp, so a large library costs one directory walk on later starts.
/// A file that cannot be read is skipped with one log line.
/// </summary>
internal sealed class MusicLibraryScanner(string musicFolder, string? cacheFolder, IReadOnlySet<string> extensions)
{
    public IReadOnlyList<UserTrack> Scan()
    {
        if (!Directory.Exists(musicFolder))
        {
            Log.Info($"Music library: the folder '{musicFolder}' does not exist; only the built-in tracks are listed.");
            return [];
        }
        var files = Files();
        var known = LibraryIndex.Load(cacheFolder).Files
            .GroupBy(e => e.Path, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        var entries = new LibraryIndexEntry?[files.Count];
        var probed = 0;
        Parallel.For(0, files.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount, 1, 8) }, i =>
        {
            var (relative, full, size, modified) = files[i];
            if (known.TryGetValue(relative, out var entry) && entry.Size == size && entry.ModifiedTicks == modified)
            {
                entries[i] = entry;
                return;
            }
            Interlocked.Increment(ref probed);
            entries[i] = Probe(relative, full, size, modified);
        });
        if (probed > 0 || known.Count != files.Count)
            new LibraryIndex(LibraryIndex.CurrentVersion, entries.OfType<LibraryIndexEntry>().ToList()).Save(cacheFolder);

        var tracks = new List<UserTrack>();
        for (var i = 0; i < files.Count; i++)
        {
            var entry = entries[i];
            if (entry is null) continue;
            if (entry.Error is not null)
            {
                Log.Warning($"Music library: skipped '{entry.Path}': {entry.Error}.");
                continue;
            }
            var fromName = FileNameTags.Parse(entry.Path);
            var tags = new TagInfo(entry.Artist, entry.Title, entry.Genre).Or(fromName);
            tracks.Add(new UserTrack(UserTrackId.Of(entry.Path), files[i].Full, entry.Path, tags.Artist, tags.Title!, GenreMapper.Map(tags.Genre)));
        }
        return tracks;
    }

    private List<(string Relative, string Full, long Size, long Modified)> Files()
    {
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.Hidden | FileAttributes.System,
        };
        return new DirectoryInfo(musicFolder).EnumerateFiles("*", options)
            .Where(f => extensions.Contains(f.Extension))
            .Select(f => (UserTrackId.Normalise(Path.GetRelativePath(musicFolder, f.FullName)), f.FullName, f.Length, f.LastWriteTimeUtc.Ticks))
            .OrderBy(f => f.Item1, StringComparer.Ordinal)
            .ToList();
    }

    // Reasons found in the file are kept in the index; a file that could not be opened this time is not, so the next start tries again.
    private static LibraryIndexEntry? Probe(string relative, string full, long size, long modified)
    {
        try
        {
            var tags = AudioFileProbe.Probe(full);
            return new LibraryIndexEntry(relative, size, modified, tags.Artist, tags.Title, tags.Genre, null);
        }
        catch (InvalidAudioFileException e)
        {
            return new LibraryIndexEntry(relative, size, modified, null, null, null, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Music library: skipped '{relative}': it cannot be read ({e.Message}).");
            return null;
        }
    }
}
