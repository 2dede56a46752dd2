/*
 * Checks against a live X server that a tick of the inhibitor with Screen.KeepAwake on lowers the
 * server's idle counter. The test opens its own X connection beside the window's, reads the
 * counter after a tick with the flag off, then again after a tick with it on, and compares the
 * two. The structure and native imports at the end serve only that reading through libXss.
 */
using System.Runtime.InteropServices;
using Quelvar.Platform.Display;
using Quelvar.Platform.Raylib.Window;
using Quelvar.Testing;

namespace Quelvar.Platform.Raylib.Tests.Rendering;

[Collection(WindowCollection.Name)]
public sealed partial class ScreenSaverInhibitorTests
{
    private readonly WindowFixture window;

    public ScreenSaverInhibitorTests(WindowFixture window) => this.window = window;

    [SkippableFact]
    public void KeepingTheScreenAwakeRestartsTheServersIdleTime()
    {
        window.RequireHost();
        // Imports bind at their first call, so probing here turns a missing library into a skip
        // instead of a DllNotFoundException halfway through the test.
        Skip.IfNot(NativeLibrary.TryLoad("libXss.so.1", out var xss), "libXss is not installed, so the idle time cannot be read");
        NativeLibrary.Free(xss);
        using var inhibitor = new ScreenSaverInhibitor();
        Assert.True(inhibitor.IsAvailable);
        var display = XOpenDisplay(IntPtr.Zero);
        try
        {
            Screen.KeepAwake = false;
            // Lets the counter grow past the 250 ms bound asserted below, with 50 ms to spare.
            Thread.Sleep(300);
            inhibitor.Tick(1000);
            var untouched = IdleMilliseconds(display);

            Screen.KeepAwake = true;
            inhibitor.Tick(1000);
            var reset = IdleMilliseconds(display);

            Assert.True(untouched >= 250, $"the server's idle time was {untouched} ms");
            Assert.True(reset < untouched, $"idle {reset} ms after the reset, {untouched} ms before");
        }
        finally
        {
            Screen.KeepAwake = false;
            XCloseDisplay(display);
        }
    }

    private static ulong IdleMilliseconds(IntPtr display)
    {
        // The block is allocated by the native library, so it has to go back through XFree even
        // when the query's assertion throws.
        var info = XScreenSaverAllocInfo();
        try
        {
            Assert.NotEqual(0, XScreenSaverQueryInfo(display, XDefaultRootWindow(display), info));
            return Marshal.PtrToStructure<ScreenSaverInfo>(info).Idle;
        }
        finally
        {
            XFree(info);
        }
    }

    /// <summary>
    /// Field order and widths must mirror the native structure, where ulong stands for a 64-bit
    /// unsigned long: 8 + 4 + 4 + 8 bytes put Idle at offset 24.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct ScreenSaverInfo
    {
        public IntPtr Window;
        public int State;
        public int Kind;
        public ulong TilOrSince;
        public ulong Idle;
        public ulong EventMask;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libXss.so.1")]
    private static partial IntPtr XScreenSaverAllocInfo();

    [LibraryImport("libXss.so.1")]
    private static partial int XScreenSaverQueryInfo(IntPtr display, IntPtr drawable, IntPtr info);
}
