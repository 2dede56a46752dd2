using System.Text.Json;

namespace Assets.Scripts.Content.Music.UserLibrary;

/// <summary>The scan results kept between runs as a JSON file in the cache folder.</summary>
internal sealed record LibraryIndex(int Version, List<LibraryIndexEntry> Files)
{
    /// <summary>Raised whenever what is stored per file changes meaning.</summary>
    public const int CurrentVersion = 1;

    public const string FileName = "music-library.json";

    private static readonly JsonSerializerOptions options = new() { WriteIndented = false };

    /// <summary>The index in <paramref name="folder"/>; an empty one when it is missing, unreadable or of another version.</summary>
    public static LibraryIndex Load(string? folder)
    {
        var empty = new LibraryIndex(CurrentVersion, []);
        if (folder is null) return empty;
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return empty;
        try
        {
            var index = JsonSerializer.Deserialize<LibraryIndex>(File.ReadAllBytes(path), options);
            return index is { Version: CurrentVersion, Files: not null } ? index : empty;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Quelvar.Platform.Diagnostics.Log.Warning($"Music library: the index '{path}' cannot be read and is rebuilt ({e.Message}).");
            return empty;
        }
    }

    /// <summary>Writes the index through a temporary file, so a crash never leaves half an index.</summary>
    public void Save(string? folder)
    {
        if (folder is null) return;
        var path = Path.Combine(folder, FileName);
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(temporary, JsonSerializer.SerializeToUtf8Bytes(this, options));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Quelvar.Platform.Diagnostics.Log.Warning($"Music library: the index '{path}' cannot be written ({e.Message}).");
        }
    }
}
