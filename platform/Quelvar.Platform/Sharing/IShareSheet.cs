namespace Quelvar.Platform.Sharing;

/// <summary>The operating system's share sheet: hands one file to whatever the system opens it with.</summary>
public interface IShareSheet
{
    /// <summary>Shares the file at <paramref name="filePath"/>; answers at once and never throws for a missing handler.</summary>
    ShareResult Share(string filePath, string mimeType);
}
