using System.Globalization;
using Quelvar.Platform.Diagnostics;

namespace Quelvar.Platform.Storage;

/// <summary>
/// Keeps a stored file that cannot be used (or a folder standing where the file should be) under
/// the name "&lt;file&gt;.unreadable-&lt;UTC stamp&gt;" beside it, so a fresh file can take its place
/// and nothing the player had is destroyed.
/// </summary>
public static class UnreadableFile
{
    /// <summary>Moves <paramref name="path"/> aside and warns where it went; returns the new name, or null when it could not be moved (also warned).</summary>
    public static string? KeepAside(string path, string problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.unreadable-{stamp}";
        for (var attempt = 2; File.Exists(aside) || Directory.Exists(aside); attempt++)
        {
            aside = $"{path}.unreadable-{stamp}-{attempt}";
        }

        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            Log.Warning($"{path} could not be loaded ({problem}); it was kept as {aside}.");
            return aside;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} could not be loaded ({problem}) nor kept aside ({exception.Message}).");
            return null;
        }
    }
}
