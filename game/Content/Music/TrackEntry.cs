using Quelvar.Platform.Audio;

namespace Assets.Scripts.Content.Music;

/// <summary>
/// One track of the catalogue: a built-in track rendered by the game's synthesiser, or a file from
/// the player's music folder. The clip is made when it is needed (rendered or decoded) and
/// given back once nobody plays it; asking for it waits for this track only.
/// </summary>
public sealed class TrackEntry
{
    private readonly IClipSource source;

    internal TrackEntry(string id, string? author, string title, MusicGenre genre, string? sourcePath, IClipSource source)
    {
        Id = id;
        IsAuthorUnknown = string.IsNullOrWhiteSpace(author);
        Author = IsAuthorUnknown ? string.Empty : author!;
        Title = title;
        Genre = genre;
        SourcePath = sourcePath;
        this.source = source;
    }

    /// <summary>32 lower-case hex digits, the same for the same track on every run.</summary>
    public string Id { get; }

    /// <summary>The performer; empty when <see cref="IsAuthorUnknown"/>.</summary>
    public string Author { get; }

    /// <summary>True for a file that names no performer; the screens show a localized "unknown" text.</summary>
    public bool IsAuthorUnknown { get; }

    public string Title { get; }

    public MusicGenre Genre { get; }

    /// <summary>The file of a track of the player's library; null for a built-in track.</summary>
    public string? SourcePath { get; }

    public bool IsBuiltIn => SourcePath is null;

    /// <summary>True when <see cref="GetClip"/> would answer without waiting.</summary>
    public bool IsClipReady => source.IsReady;

    /// <summary>The music, waiting for it if need be; null when the file cannot be decoded (logged once).</summary>
    public AudioClip? GetClip() => source.Get();

    public Task<AudioClip?> LoadClipAsync() => source.LoadAsync();

    public override string ToString() => $"{Author} - {Title} ({Genre})";
}
