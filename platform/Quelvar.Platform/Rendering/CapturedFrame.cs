namespace Quelvar.Platform.Rendering;

/// <summary>The pixels of one drawn frame: 8-bit RGBA, rows from top to bottom.</summary>
public sealed class CapturedFrame
{
    public CapturedFrame(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != (long)width * height * 4)
        {
            throw new ArgumentException($"{rgba.Length} bytes do not make a frame of {width} x {height} RGBA pixels.", nameof(rgba));
        }

        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }
}
