using System.Runtime.InteropServices;

namespace Quelvar.Platform.Audio;

/// <summary>
/// How the C heap hands out the large blocks that clips keep their samples in. glibc maps a large
/// block on its own pages, which go back to the system when it is freed, but after the first such
/// free it raises that size limit to the block's size: the next songs are then carved from the
/// heap, whose free space it keeps, and resident memory creeps up with every track played. A fixed
/// limit keeps every clip-sized block mapped.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThresholdOption = -3;
    private const int MappedFrom = 1 << 20;

    /// <summary>Fixes the limit once per process (glibc only; elsewhere nothing happens).</summary>
    public static void MapLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = mallopt(MmapThresholdOption, MappedFrom);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc (musl maps large blocks anyway): nothing to set.
        }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int option, int value);
}
