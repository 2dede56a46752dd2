namespace Quelvar.Persistence.Tests;

/// <summary>A small stored record for the file-store tests.</summary>
[Serializable]
public sealed class StoredCounter
{
    public int Count;

    public List<string> Names = new();
}
