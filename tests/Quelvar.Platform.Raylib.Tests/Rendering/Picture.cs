/*
 * Decodes a PNG file through Raylib into a managed array, so that tests can read pixels after the
 * native image is gone. Load is the only way to make one; the indexer, Count and DistinctColours
 * then work on that array.
 */
using Rl = Raylib_cs.Raylib;

namespace Quelvar.Platform.Raylib.Tests.Rendering;

/// <summary>A captured PNG read back into pixels, with the checks the window tests make.</summary>
internal sealed class Picture
{
    private readonly Raylib_cs.Color[] pixels;

    private Picture(int width, int height, Raylib_cs.Color[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static unsafe Picture Load(string path)
    {
        var image = Rl.LoadImageFromMemory(".png", File.ReadAllBytes(path));
        Assert.True(image.Width > 0, $"{path} is not a readable PNG.");
        var colors = Rl.LoadImageColors(image);
        try
        {
            // ToArray copies the pixels before the finally block frees the native memory.
            return new Picture(image.Width, image.Height, new ReadOnlySpan<Raylib_cs.Color>(colors, image.Width * image.Height).ToArray());
        }
        finally
        {
            Rl.UnloadImageColors(colors);
            Rl.UnloadImage(image);
        }
    }

    /// <summary>
    /// Rows lie one after another from the top. Coordinates outside the picture are clamped, so x =
    /// -3 reads column 0, and Count sees border pixels repeated there.
    /// </summary>
    public Raylib_cs.Color this[int x, int y] => pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    /// <summary>Pixels of a rectangle that satisfy <paramref name="test"/>.</summary>
    public int Count(int x0, int y0, int width, int height, Func<Raylib_cs.Color, bool> test)
    {
        var count = 0;
        for (var y = y0; y < y0 + height; y++)
        {
            for (var x = x0; x < x0 + width; x++)
            {
                if (test(this[x, y])) count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Drops the low three bits of each channel, so values 0 to 7 count as one shade and slight
    /// noise adds few colours.
    /// </summary>
    public int DistinctColours() => pixels.Select(c => (c.R >> 3, c.G >> 3, c.B >> 3)).Distinct().Count();
}
