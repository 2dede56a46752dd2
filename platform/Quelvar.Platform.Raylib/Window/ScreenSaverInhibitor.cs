using System.Runtime.InteropServices;
using Quelvar.Platform.Display;

namespace Quelvar.Platform.Raylib.Window;

/// <summary>
/// Keeps the display from dimming or sleeping while <see cref="Screen.KeepAwake"/> is set: on X11
/// it resets the server's screen-saver timer every half minute, as video players do. Elsewhere
/// (or without libX11) it does nothing.
/// </summary>
internal sealed unsafe class ScreenSaverInhibitor : IDisposable
{
    private const double ResetInterval = 30;

    private readonly IntPtr library;
    private readonly IntPtr display;
    private readonly delegate* unmanaged<IntPtr, int> resetScreenSaver;
    private readonly delegate* unmanaged<IntPtr, int> flush;
    private readonly delegate* unmanaged<IntPtr, int> closeDisplay;
    private double lastReset = double.NegativeInfinity;

    public ScreenSaverInhibitor()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out library)) return;
        var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(library, "XOpenDisplay");
        resetScreenSaver = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(library, "XResetScreenSaver");
        flush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(library, "XFlush");
        closeDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(library, "XCloseDisplay");
        display = open(IntPtr.Zero);
    }

    /// <summary>Whether this desktop lets the game keep the display awake.</summary>
    public bool IsAvailable => display != IntPtr.Zero;

    /// <summary>Called every frame with the wall time in seconds; resets the timer when due.</summary>
    public void Tick(double now)
    {
        if (!Screen.KeepAwake || display == IntPtr.Zero || now - lastReset < ResetInterval) return;
        lastReset = now;
        resetScreenSaver(display);
        flush(display);
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) closeDisplay(display);
        if (library != IntPtr.Zero) NativeLibrary.Free(library);
    }
}
