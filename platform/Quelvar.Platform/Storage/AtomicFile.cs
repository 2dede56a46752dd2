namespace Quelvar.Platform.Storage;

/// <summary>
/// Replaces a file as a whole: the new content goes to a temporary file in the same folder, is
/// flushed to the disk, and is then renamed over the target. A reader, or the next start after a
/// crash or power loss, sees either the old file or the new one, never a mix.
/// </summary>
public static class AtomicFile
{
    /// <summary>The temporary file that a write of <paramref name="path"/> uses before the rename.</summary>
    public static string TemporaryPathFor(string path) => path + ".tmp";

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
        stream.Dispose();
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
