using System.Runtime.InteropServices;

namespace Quelvar.Platform.Raylib.Input;

/// <summary>
/// Every press and release of the left mouse button, in order, from the X server's raw input
/// events on a connection of its own. raylib only keeps the button's state at the last event poll,
/// so a click that goes down and up between two frames never shows there; the raw events still
/// hold it. Raw events are the only ones a second client may select beside the window's own
/// (button events on the window are one client's alone). Off X11, or without the XInput 2
/// extension, <see cref="IsAvailable"/> is false and nothing is read.
/// </summary>
internal sealed unsafe class X11ButtonEvents : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    private readonly IntPtr x11;
    private readonly IntPtr xi;
    private readonly IntPtr display;
    private readonly int opcode;
    private readonly delegate* unmanaged<IntPtr, int> pending;
    private readonly delegate* unmanaged<IntPtr, byte*, int> nextEvent;
    private readonly delegate* unmanaged<IntPtr, byte*, int> getEventData;
    private readonly delegate* unmanaged<IntPtr, byte*, void> freeEventData;
    private readonly delegate* unmanaged<IntPtr, int> closeDisplay;
    private readonly delegate* unmanaged<IntPtr, nuint, nuint*, nuint*, int*, int*, int*, int*, uint*, int> queryPointer;
    private readonly nuint root;
    private readonly byte[] eventBuffer = new byte[192];

    public X11ButtonEvents()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out x11)) return;
        if (!NativeLibrary.TryLoad("libXi.so.6", out xi)) return;

        var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var queryExtension = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        var defaultRoot = (delegate* unmanaged<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var flush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
        var queryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
        var selectEvents = (delegate* unmanaged<IntPtr, nuint, EventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
        pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        nextEvent = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        getEventData = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        freeEventData = (delegate* unmanaged<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        closeDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        queryPointer = (delegate* unmanaged<IntPtr, nuint, nuint*, nuint*, int*, int*, int*, int*, uint*, int>)NativeLibrary.GetExport(x11, "XQueryPointer");

        var handle = open(IntPtr.Zero);
        if (handle == IntPtr.Zero) return;
        int op, firstEvent, firstError, major = 2, minor = 2;
        var name = "XInputExtension\0"u8;
        fixed (byte* namePointer = name)
        {
            if (queryExtension(handle, namePointer, &op, &firstEvent, &firstError) == 0 || queryVersion(handle, &major, &minor) != 0)
            {
                closeDisplay(handle);
                return;
            }
        }

        // Bits 15 and 16 of the mask: raw button press and release.
        var bits = stackalloc byte[3] { 0, 1 << 7, 1 };
        var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 3, Mask = bits };
        root = defaultRoot(handle);
        selectEvents(handle, root, &mask, 1);
        flush(handle);
        display = handle;
        opcode = op;
    }

    public bool IsAvailable => display != IntPtr.Zero;

    /// <summary>Queues the events that arrived since the last call, in order: true for a press, false for a release.</summary>
    public void Drain(Queue<bool> into)
    {
        if (display == IntPtr.Zero) return;
        fixed (byte* ev = eventBuffer)
        {
            while (pending(display) > 0)
            {
                nextEvent(display, ev);
                var cookie = (Cookie*)ev;
                if (cookie->Type != GenericEvent || cookie->Extension != opcode || getEventData(display, ev) == 0) continue;
                var evtype = cookie->EventType;
                var raw = (RawEvent*)cookie->Data;
                if (raw->Detail == LeftButton && evtype is RawButtonPress or RawButtonRelease) into.Enqueue(evtype == RawButtonPress);
                freeEventData(display, ev);
            }
        }
    }

    /// <summary>
    /// Where the pointer is now on the desktop, in screen coordinates. A raw press can be read
    /// before raylib has seen the motion that came with it, so its position is asked here.
    /// </summary>
    public bool TryGetPointer(out int x, out int y)
    {
        x = y = 0;
        if (display == IntPtr.Zero) return false;
        nuint rootReturn, child;
        int rootX, rootY, windowX, windowY;
        uint buttons;
        if (queryPointer(display, root, &rootReturn, &child, &rootX, &rootY, &windowX, &windowY, &buttons) == 0) return false;
        x = rootX;
        y = rootY;
        return true;
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) closeDisplay(display);
        if (xi != IntPtr.Zero) NativeLibrary.Free(xi);
        if (x11 != IntPtr.Zero) NativeLibrary.Free(x11);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Cookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EventType;
        public uint CookieId;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EventType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }
}
