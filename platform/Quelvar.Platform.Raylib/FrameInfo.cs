namespace Quelvar.Platform.Raylib;

/// <summary>
/// Sizes of the frame being drawn: the framebuffer in pixels (what is drawn and captured) and
/// the window in screen coordinates (what the mouse reports), which differ on HiDPI screens.
/// </summary>
public readonly record struct FrameInfo(int RenderWidth, int RenderHeight, int ScreenWidth, int ScreenHeight)
{
    public float PixelsPerPoint => ScreenWidth > 0 ? (float)RenderWidth / ScreenWidth : 1f;
}
