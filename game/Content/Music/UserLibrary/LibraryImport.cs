using Quelvar.Platform.Diagnostics;

namespace Assets.Scripts.Content.Music.UserLibrary;

/// <summary>
/// Copies files and folders the player dropped onto the window into the music folder: a music file
/// lands at the folder's top, a folder keeps its name and the layout of its music files (other files
/// are left behind). Copies, not links, so the library keeps the music when the originals move or
/// their drive goes away. A name already taken gets " (2)", " (3)"... unless the file there is the
/// same size, when it is taken as already added. Anything already inside the music folder is left
/// where it is. Returns how many files were copied; every file left out is logged with its reason.
/// </summary>
internal static class LibraryImport
{
    public static int Copy(string musicFolder, IEnumerable<string> dropped)
    {
        var library = Path.GetFullPath(musicFolder);
        Directory.CreateDirectory(library);
        var copied = 0;
        foreach (var path in dropped)
        {
            try
            {
                var full = Path.GetFullPath(path);
                if (IsInside(full, library))
                {
                    Log.Info($"Music library: '{full}' is already in the music folder.");
                }
                else if (Directory.Exists(full))
                {
                    copied += CopyFolder(full, Path.Combine(library, Path.GetFileName(full.TrimEnd(Path.DirectorySeparatorChar))), library);
                }
                else if (File.Exists(full))
                {
                    if (AudioFileProbe.Extensions.Contains(Path.GetExtension(full))) copied += CopyFile(full, library) ? 1 : 0;
                    else Log.Warning($"Music library: not added '{full}': it is not an OGG, MP3, FLAC or WAV file.");
                }
                else
                {
                    Log.Warning($"Music library: not added '{full}': it is not there.");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Warning($"Music library: not added '{path}': {e.Message}");
            }
        }

        return copied;
    }

    private static int CopyFolder(string source, string target, string library)
    {
        var copied = 0;
        var walker = new LibraryWalker(source, AudioFileProbe.Extensions);
        walker.Walk();
        foreach (var skipped in walker.Skipped) Log.Warning($"Music library: not added '{Path.Combine(source, skipped.Relative)}': {skipped.Reason}.");
        foreach (var file in walker.Files)
        {
            var folder = Path.GetDirectoryName(Path.Combine(target, file.Relative))!;
            // A folder link inside the dropped folder could lead back into the library.
            if (IsInside(file.Full, library)) continue;
            try
            {
                Directory.CreateDirectory(folder);
                if (CopyFile(file.Full, folder)) copied++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Music library: not added '{file.Full}': {e.Message}");
            }
        }

        return copied;
    }

    private static bool CopyFile(string source, string folder)
    {
        var name = Path.GetFileNameWithoutExtension(source);
        var extension = Path.GetExtension(source);
        var size = new FileInfo(source).Length;
        for (var n = 1; ; n++)
        {
            var target = Path.Combine(folder, n == 1 ? name + extension : $"{name} ({n}){extension}");
            if (File.Exists(target))
            {
                if (new FileInfo(target).Length == size) return false;
                continue;
            }

            // Written under a hidden name and renamed, so a scan never lists half a file.
            var partial = Path.Combine(folder, $".{Guid.NewGuid():N}.part");
            File.Copy(source, partial);
            File.Move(partial, target);
            return true;
        }
    }

    private static bool IsInside(string path, string folder)
    {
        var relative = Path.GetRelativePath(folder, path);
        return relative == "." || (!relative.StartsWith("..", StringComparison.Ordinal) && !Path.IsPathRooted(relative));
    }
}
