namespace Quelvar.Platform.Storage;

/// <summary>
/// Replaces a file as a whole: the new content goes to a temporary file in the same folder, is
/// flushed to the disk, and is then renamed over the target. A reader, or the next start after a
/// crash or power loss, sees either the old file or the new one, never a mix.
/// </summary>
public static class AtomicFile
{
    private const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Deletes the temporary files that writes in <paramref name="folder"/> left behind (a crash, a
    /// power loss) and that were last written before <paramref name="before"/>, so a write still
    /// under way in another process is spared. Returns how many went.
    /// </summary>
    public static int RemoveStaleTemporaryFiles(string folder, DateTime before)
    {
        if (!Directory.Exists(folder)) return 0;
        var removed = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*" + TemporarySuffix))
        {
            try
            {
                if (File.GetLastWriteTimeUtc(file) >= before.ToUniversalTime()) continue;
                File.Delete(file);
                removed++;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Diagnostics.Log.Warning($"The leftover {file} cannot be removed: {exception.Message}");
            }
        }

        return removed;
    }

    /// <summary>The temporary file that a write of <paramref name="path"/> uses before the rename.</summary>
    public static string TemporaryPathFor(string path) => path + TemporarySuffix;

    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        var temporary = TemporaryPathFor(path);
        var stream = Open(temporary);
        try
        {
            stream.Write(content);
            Commit(stream, temporary, path);
        }
        catch
        {
            Discard(stream, temporary);
            throw;
        }
    }

    /// <summary>Replaces <paramref name="path"/> with what <paramref name="write"/> writes; the target is untouched if it throws.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        var temporary = TemporaryPathFor(path);
        var stream = Open(temporary);
        try
        {
            write(stream);
            Commit(stream, temporary, path);
        }
        catch
        {
            Discard(stream, temporary);
            throw;
        }
    }

    private static FileStream Open(string temporary) =>
        // FileShare.None also keeps a second process from writing the same temporary file at once.
        new(temporary, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 4096);

    private static void Commit(FileStream stream, string temporary, string path)
    {
        stream.Flush(flushToDisk: true);
        stream.Dispose();
        File.Move(temporary, path, overwrite: true);
    }

    private static void Discard(FileStream stream, string temporary)
    {
        try
        {
            stream.Dispose();
        }
        catch (IOException)
        {
            // On a full disk closing flushes the buffer again and fails again; the file must still go.
        }

        try
        {
            File.Delete(temporary);
        }
        catch (IOException)
        {
            // The next write of the same file replaces the leftover.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
