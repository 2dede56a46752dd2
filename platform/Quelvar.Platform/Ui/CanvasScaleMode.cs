namespace Quelvar.Platform.Ui;

/// <summary>How a canvas fits its reference resolution into the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>The reference area fits whole; the canvas grows along the longer side to fill the window.</summary>
    Expand,

    /// <summary>The canvas is exactly the reference area, centred, with bars beside or above it.</summary>
    Letterbox,
}
