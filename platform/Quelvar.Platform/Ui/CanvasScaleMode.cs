namespace Quelvar.Platform.Ui;

/// <summary>How a canvas fits its reference resolution into the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>The reference area fits whole; the canvas grows along the longer side to fill the window.</summary>
    Expand,

    /// <summary>The canvas is exactly the reference area, centred, with bars beside or above it.</summary>
    Letterbox,

    /// <summary>
    /// The canvas grows along the height to fill a tall window, but a wide one gets only the
    /// reference width, centred: the column a 3D view of a fixed vertical field of view fills
    /// with the same content, so screens over it line up with it.
    /// </summary>
    Column,
}
