using Quelvar.Platform.Sharing;

namespace Quelvar.Fawnstep.Testing;

/// <summary>A share sheet that keeps what it was given, the file's bytes included, and answers as told.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    public List<(string Path, string MimeType, byte[] Content)> Shared { get; } = new();

    public ShareOutcome Outcome { get; set; } = ShareOutcome.Opened;

    public ShareResult Share(string filePath, string mimeType)
    {
        Shared.Add((filePath, mimeType, File.ReadAllBytes(filePath)));
        return new ShareResult(Outcome, filePath, Outcome == ShareOutcome.NoHandler ? "no handler in the test" : null);
    }
}
