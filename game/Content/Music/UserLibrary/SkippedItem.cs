namespace Assets.Scripts.Content.Music.UserLibrary;

/// <summary>A file or folder of the library that is not listed, and why.</summary>
internal readonly record struct SkippedItem(string Relative, bool IsFolder, string Reason)
{
    public string LogLine => $"Music library: skipped {(IsFolder ? "folder " : string.Empty)}'{Relative}': {Reason}.";
}
