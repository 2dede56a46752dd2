namespace Quelvar.Platform.Services;

/// <summary>What the game services tell about one saved game; an open one also serves as the handle for reading and committing.</summary>
public sealed class SavedGameMetadata
{
    internal SavedGameMetadata(string name, TimeSpan totalTimePlayed, DateTime lastModifiedUtc, long handle)
    {
        Name = name;
        TotalTimePlayed = totalTimePlayed;
        LastModifiedUtc = lastModifiedUtc;
        Handle = handle;
    }

    public string Name { get; }

    public TimeSpan TotalTimePlayed { get; }

    public DateTime LastModifiedUtc { get; }

    /// <summary>The open handle the client gave out, or 0 for metadata that is not open.</summary>
    internal long Handle { get; }

    public override string ToString() =>
        $"'{Name}' (played {TotalTimePlayed:c}, modified {LastModifiedUtc:yyyy-MM-dd HH:mm:ss} UTC)";
}
