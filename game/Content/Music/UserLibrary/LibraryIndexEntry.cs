namespace Assets.Scripts.Content.Music.UserLibrary;

/// <summary>
/// What the last scan learned about one file, valid while the file keeps its size and time stamp.
/// A file that could not be read keeps its reason, so it is not read again on every start.
/// </summary>
internal sealed record LibraryIndexEntry(
    string Path,
    long Size,
    long ModifiedTicks,
    string? Artist,
    string? Title,
    string? Genre,
    string? Error);
