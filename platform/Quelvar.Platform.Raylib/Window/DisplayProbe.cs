using System.Runtime.InteropServices;

namespace Quelvar.Platform.Raylib.Window;

/// <summary>
/// Finds out whether a window can be opened, before raylib tries: on Linux its window library
/// crashes the process when no X display can be reached, so the display is opened and closed
/// once here through libX11 first.
/// </summary>
public static class DisplayProbe
{
    private delegate IntPtr OpenDisplay(IntPtr name);

    private delegate int CloseDisplay(IntPtr display);

    /// <summary>True when a window can be opened; otherwise <paramref name="reason"/> says why not.</summary>
    public static bool IsDisplayAvailable(out string reason)
    {
        reason = string.Empty;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display: DISPLAY is not set. Run the game in a desktop session, or under a virtual screen (xvfb-run -a)."
                : "No X display: DISPLAY is not set. This game draws through X11; enable XWayland in the Wayland session.";
            return false;
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            reason = $"No display: libX11 is not installed, so DISPLAY={display} cannot be opened.";
            return false;
        }

        try
        {
            var open = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(NativeLibrary.GetExport(x11, "XOpenDisplay"));
            var close = Marshal.GetDelegateForFunctionPointer<CloseDisplay>(NativeLibrary.GetExport(x11, "XCloseDisplay"));
            var handle = open(IntPtr.Zero);
            if (handle == IntPtr.Zero)
            {
                reason = $"No display: the X display DISPLAY={display} cannot be reached.";
                return false;
            }

            close(handle);
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
