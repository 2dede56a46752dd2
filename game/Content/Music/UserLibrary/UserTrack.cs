namespace Assets.Scripts.Content.Music.UserLibrary;

/// <summary>A playable file of the player's library, as the scan found it.</summary>
internal sealed record UserTrack(string Id, string Path, string RelativePath, string? Author, string Title, MusicGenre Genre);
