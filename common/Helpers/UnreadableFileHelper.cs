using System.Globalization;
using Quelvar.Platform.Diagnostics;

namespace Assets.Common.Scripts.Helpers;

/// <summary>Moves a stored file that cannot be read out of the way, so the next save does not destroy what may still be recovered.</summary>
public static class UnreadableFileHelper
{
    /// <summary>Renames <paramref name="filePath"/> to "&lt;file&gt;.unreadable-&lt;UTC stamp&gt;" under <paramref name="lockObject"/> and says so in a warning.</summary>
    public static void KeepAside(string filePath, string problem, object lockObject)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{filePath}.unreadable-{stamp}";
        for (var attempt = 2; File.Exists(aside); attempt++)
        {
            aside = $"{filePath}.unreadable-{stamp}-{attempt}";
        }

        try
        {
            lock (lockObject)
            {
                File.Move(filePath, aside);
            }

            Log.Warning($"{filePath} could not be loaded ({problem}); it was kept as {aside}.");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{filePath} could not be loaded ({problem}) nor kept aside ({exception.Message}).");
        }
    }
}
