using Quelvar.Platform.Audio;

namespace Assets.Scripts.Content.Music;

/// <summary>Where the catalogue looks for the player's music and keeps what it learns about it.</summary>
public sealed class TrackCatalogueOptions
{
    /// <summary>The folder scanned for OGG, MP3, WAV and FLAC files; null lists the built-in tracks only.</summary>
    public string? MusicFolder { get; init; }

    /// <summary>The folder for the scan's index and the renders of the built-in tracks; null scans every file and renders every track on every start.</summary>
    public string? CacheFolder { get; init; }

    /// <summary>Decodes the player's files. Without one, only WAV files are listed, decoded in plain C#.</summary>
    public IAudioDecoder? Decoder { get; init; }

    /// <summary>Lists one folder of the library; null: the file system. Tests put failures here that the file system cannot be made to show.</summary>
    internal Func<string, IEnumerable<FileSystemInfo>>? ListFolder { get; init; }

    /// <summary>The operating system's music folder of the current user (for example ~/Music).</summary>
    public static string DefaultMusicFolder()
    {
        var folder = Environment.GetFolderPath(Environment.SpecialFolder.MyMusic);
        return string.IsNullOrEmpty(folder)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Music")
            : folder;
    }
}
