namespace Assets.Scripts.Content.Music.UserLibrary;

/// <summary>What a file's tags say about it; any field may be missing.</summary>
internal sealed record TagInfo(string? Artist, string? Title, string? Genre)
{
    public static readonly TagInfo Empty = new(null, null, null);

    /// <summary>This file's values, with the gaps filled from <paramref name="other"/>.</summary>
    public TagInfo Or(TagInfo other) => new(
        string.IsNullOrWhiteSpace(Artist) ? other.Artist : Artist,
        string.IsNullOrWhiteSpace(Title) ? other.Title : Title,
        string.IsNullOrWhiteSpace(Genre) ? other.Genre : Genre);
}
