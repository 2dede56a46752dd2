using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quelvar.Platform.Raylib.Audio;

/// <summary>
/// Keeps the ALSA library's own messages off the terminal: on a machine without a sound card it
/// prints dozens of lines while raylib looks for a device, where the game's log already says in
/// one line that it runs silently.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool installed;

    public static void Silence()
    {
        if (installed || !OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler)(&Ignore);
        installed = true;
    }

    // The handler is variadic in C; the fixed arguments come first and the rest are never read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
