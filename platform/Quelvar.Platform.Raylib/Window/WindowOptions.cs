namespace Quelvar.Platform.Raylib.Window;

/// <summary>How the window opens. A remembered <see cref="Placement"/> wins over the default size.</summary>
public sealed record WindowOptions
{
    public const float DefaultSoftwareSceneScale = 0.5f;

    public string Title { get; init; } = "Fawnstep";

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public WindowPlacement? Placement { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>4x multisampling where the renderer is a GPU; a software renderer never gets it.</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>
    /// The 3D scene's resolution as a fraction of the window's where the renderer is software,
    /// which pays for every pixel it fills; the UI stays at full resolution, and a GPU always draws
    /// the scene at full resolution. 1 keeps it full everywhere.
    /// </summary>
    public float SoftwareSceneScale { get; init; } = DefaultSoftwareSceneScale;

    /// <summary>
    /// A fixed frame cap (0 leaves frames uncapped). Null lets <see cref="FramePacing"/> choose:
    /// vsync alone where the display honours it, else a cap at the monitor's refresh rate (60
    /// when unknown, as on a virtual screen).
    /// </summary>
    public int? TargetFps { get; init; }

    /// <summary>A font file to use instead of the system's (also settable by FAWNSTEP_FONT).</summary>
    public string? FontPath { get; init; }
}
