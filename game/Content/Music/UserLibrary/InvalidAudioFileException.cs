namespace Assets.Scripts.Content.Music.UserLibrary;

/// <summary>A music file whose header cannot be read: empty, truncated, or not the format its name says.</summary>
internal sealed class InvalidAudioFileException(string reason) : Exception(reason);
