namespace Quelvar.Platform.Nrbf;

/// <summary>
/// A class or enumeration as named in a stream: its full name with namespace and the full name of
/// its library, for example "Quelvar.Fawnstep, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null".
/// </summary>
public sealed record NrbfTypeName
{
    public NrbfTypeName(string fullName, string libraryName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fullName);
        ArgumentException.ThrowIfNullOrWhiteSpace(libraryName);
        FullName = fullName;
        LibraryName = libraryName;
    }

    public string FullName { get; }

    public string LibraryName { get; }

    /// <summary>The library's simple name, without version, culture and key.</summary>
    public string LibrarySimpleName => SimpleName(LibraryName);

    internal static string SimpleName(string libraryName)
    {
        var comma = libraryName.IndexOf(',');
        return (comma < 0 ? libraryName : libraryName[..comma]).Trim();
    }
}
