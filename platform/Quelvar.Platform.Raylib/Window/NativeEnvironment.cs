using System.Runtime.InteropServices;

namespace Quelvar.Platform.Raylib.Window;

/// <summary>
/// Sets a variable in the process environment that native libraries read: on Unix .NET keeps its
/// own copy, so <see cref="Environment.SetEnvironmentVariable(string, string)"/> alone does not
/// reach them.
/// </summary>
public static partial class NativeEnvironment
{
    public static void Set(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (OperatingSystem.IsWindows()) return;
        if (setenv(name, value, 1) != 0) throw new InvalidOperationException($"The environment variable {name} could not be set.");
    }

    /// <summary>
    /// Gives the C heap's free memory back to the system (glibc only; elsewhere nothing happens).
    /// Decoding a long song on a worker thread leaves tens of megabytes free in that thread's heap,
    /// which glibc would otherwise keep.
    /// </summary>
    public static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = malloc_trim(0);
        }
        catch (EntryPointNotFoundException)
        {
            // Not glibc (musl has no malloc_trim): its heap is left as it is.
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
