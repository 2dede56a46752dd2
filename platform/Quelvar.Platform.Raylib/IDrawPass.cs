namespace Quelvar.Platform.Raylib;

/// <summary>
/// One step of drawing a frame, run in the order of <see cref="RaylibHost.DrawPasses"/> between
/// raylib's begin and end of drawing: the 3D scene first, then the canvas passes.
/// </summary>
public interface IDrawPass
{
    void Draw(in FrameInfo frame);
}
