using Quelvar.Platform.Storage;

namespace Assets.Common.Scripts.Helpers;

/// <summary>Moves a stored file that cannot be read out of the way, so the next save does not destroy what may still be recovered.</summary>
public static class UnreadableFileHelper
{
    /// <summary>Renames <paramref name="filePath"/> (a file, or a folder in its place) to "&lt;file&gt;.unreadable-&lt;UTC stamp&gt;" under <paramref name="lockObject"/> and says so in a warning.</summary>
    public static void KeepAside(string filePath, string problem, object lockObject)
    {
        lock (lockObject)
        {
            UnreadableFile.KeepAside(filePath, problem);
        }
    }
}
