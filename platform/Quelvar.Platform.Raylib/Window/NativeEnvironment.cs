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

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
