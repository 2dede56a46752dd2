namespace Quelvar.Platform.Raylib.Window;

/// <summary>
/// Chooses what paces the frames: vsync alone where the display honours it, else a frame cap at
/// the monitor's refresh rate (60 when the monitor reports none, as a virtual screen does). A GPU
/// with vsync asked and a known refresh rate first runs <see cref="ProbeFrames"/> frames uncapped
/// and times how long presenting blocks: a display that honours vsync holds the swap until the
/// next refresh, one that ignores it returns at once. A software renderer is capped without a
/// probe, since its present is the drawing itself and would pass for a vsync wait.
/// </summary>
public sealed class FramePacing
{
    /// <summary>Frames timed before deciding; the first few are left out while the swap queue fills.</summary>
    public const int ProbeFrames = 20;

    /// <summary>The fallback cap where the monitor reports no refresh rate.</summary>
    public const int UnknownRefreshCap = 60;

    private const int SettleFrames = 4;

    private readonly double refreshPeriod;
    private readonly int refreshCap;
    private int observed;
    private int blocked;

    public FramePacing(bool vsync, int refreshRate, bool softwareRenderer, int? targetFps = null)
    {
        refreshCap = refreshRate > 0 ? refreshRate : UnknownRefreshCap;
        if (targetFps is { } fixedCap)
        {
            Cap = Math.Max(fixedCap, 0);
            return;
        }

        if (vsync && refreshRate > 0 && !softwareRenderer)
        {
            Probing = true;
            refreshPeriod = 1.0 / refreshRate;
            Cap = 0;
            return;
        }

        Cap = refreshCap;
    }

    /// <summary>The frame cap to set now, in frames per second; 0 for none.</summary>
    public int Cap { get; private set; }

    /// <summary>True while the first frames are being timed.</summary>
    public bool Probing { get; private set; }

    /// <summary>True once the probe found that presenting waits for the display's refresh.</summary>
    public bool VSyncHonoured { get; private set; }

    /// <summary>
    /// Takes the time one present blocked, in seconds. Returns true when the probe has just
    /// decided, so <see cref="Cap"/> is to be set again.
    /// </summary>
    public bool Observe(double presentSeconds)
    {
        if (!Probing) return false;
        observed++;
        if (observed <= SettleFrames) return false;
        // A vsync wait takes part of a refresh period; a swap that ignores vsync takes a small fraction of a millisecond on a GPU.
        if (presentSeconds >= refreshPeriod * 0.25) blocked++;
        if (observed < ProbeFrames) return false;

        Probing = false;
        VSyncHonoured = blocked * 2 >= ProbeFrames - SettleFrames;
        Cap = VSyncHonoured ? 0 : refreshCap;
        return true;
    }
}
