using System.Runtime.InteropServices;

namespace Quelvar.Platform.Storage;

/// <summary>
/// Which file a path names, as the file system counts files: two names of one file (hard links)
/// have the same identity. Known on Linux; elsewhere there is none and callers compare paths.
/// </summary>
public static partial class FileIdentity
{
    // Larger than the kernel's stat record on every Linux architecture; its first two fields, the
    // device and the inode, are 64-bit on all of them.
    private const int StatSize = 256;

    private static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>The device and inode of the file <paramref name="path"/> names (links followed), or null when that is not known.</summary>
    public static unsafe (ulong Device, ulong Inode)? Of(string path)
    {
        if (unavailable) return null;
        var record = stackalloc ulong[StatSize / sizeof(ulong)];
        try
        {
            if (stat(path, record) != 0) return null;
        }
        catch (EntryPointNotFoundException)
        {
            // A C library older than glibc 2.33 exports no plain stat: paths are compared instead.
            unavailable = true;
            return null;
        }

        return (record[0], record[1]);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int stat(string path, ulong* record);
}
