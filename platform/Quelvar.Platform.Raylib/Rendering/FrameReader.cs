using Quelvar.Platform.Rendering;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Quelvar.Platform.Raylib.Rendering;

/// <summary>Reads the drawn back buffer at its pixel size, before it is presented.</summary>
internal static class FrameReader
{
    public static unsafe CapturedFrame Read()
    {
        var width = Rl.GetRenderWidth();
        var height = Rl.GetRenderHeight();
        // Rows come back top to bottom with alpha set to opaque.
        var pixels = Rlgl.ReadScreenPixels(width, height);
        try
        {
            var rgba = new byte[width * height * 4];
            new ReadOnlySpan<byte>(pixels, rgba.Length).CopyTo(rgba);
            return new CapturedFrame(width, height, rgba);
        }
        finally
        {
            Rl.MemFree(pixels);
        }
    }
}
