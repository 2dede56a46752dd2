using System.Text.Json;
using Quelvar.Platform.Diagnostics;

namespace Assets.Scripts.Content.Music.UserLibrary;

/// <summary>The scan results kept between runs as a JSON file in the cache folder.</summary>
internal sealed record LibraryIndex(int Version, List<LibraryIndexEntry> Files)
{
    /// <summary>Raised whenever what is stored per file changes meaning (2: formats are told by content, not by name).</summary>
    public const int CurrentVersion = 2;

    public const string FileName = "music-library.json";

    private static readonly JsonSerializerOptions options = new() { WriteIndented = false };

    /// <summary>
    /// The index in <paramref name="folder"/>; an empty one when it is missing, of another version,
    /// unreadable, or when any of its entries is unusable (a file is then read again rather than
    /// trusted to a damaged record).
    /// </summary>
    public static LibraryIndex Load(string? folder)
    {
        var empty = new LibraryIndex(CurrentVersion, []);
        if (folder is null) return empty;
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return empty;
        LibraryIndex? index;
        try
        {
            index = JsonSerializer.Deserialize<LibraryIndex>(File.ReadAllBytes(path), options);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"Music library: the index '{path}' cannot be read and is rebuilt ({e.Message}).");
            return empty;
        }

        if (index is not { Version: CurrentVersion }) return empty;
        var problem = index.Files is null ? "has no list of files" : Unusable(index.Files);
        if (problem is null) return index;
        Log.Warning($"Music library: the index '{path}' {problem}; it is rebuilt.");
        return empty;
    }

    /// <summary>Writes the index through a temporary file of its own, so neither a crash nor a second game writing at once leaves half an index.</summary>
    public void Save(string? folder)
    {
        if (folder is null) return;
        var path = Path.Combine(folder, FileName);
        var temporary = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(temporary, JsonSerializer.SerializeToUtf8Bytes(this, options));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Music library: the index '{path}' cannot be written ({e.Message}).");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more can be done for a folder that refuses writes.
            }
        }
    }

    private static string? Unusable(List<LibraryIndexEntry> files)
    {
        var paths = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in files)
        {
            if (entry is null) return "has an empty entry";
            if (string.IsNullOrWhiteSpace(entry.Path)) return "has an entry without a path";
            if (Path.IsPathRooted(entry.Path) || entry.Path.Split('/').Contains("..")) return $"has an entry outside the music folder ('{entry.Path}')";
            if (entry.Size < 0) return $"has an entry of negative size ('{entry.Path}')";
            if (!paths.Add(entry.Path)) return $"lists '{entry.Path}' twice";
        }

        return null;
    }
}
