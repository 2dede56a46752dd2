/*
 * Turns a PNG file into a managed pixel array so that window tests can judge what was drawn. Load
 * is the only way to get an instance, and the pixels do not change afterwards. Count and
 * DistinctColours give simple tallies, while Ink groups similar colours to find a background and
 * measures how much differs from it.
 */
using Rl = Raylib_cs.Raylib;

using Quelvar.Platform.Ui;

namespace Quelvar.Testing;

/// <summary>A captured PNG read back into pixels (rows top to bottom), with the checks the window tests make.</summary>
public sealed class Picture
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
            // ToArray copies the pixels into managed memory before the finally block frees the
            // native buffers.
            return new Picture(image.Width, image.Height, new ReadOnlySpan<Raylib_cs.Color>(colors, image.Width * image.Height).ToArray());
        }
        finally
        {
            Rl.UnloadImageColors(colors);
            Rl.UnloadImage(image);
        }
    }

    /// <summary>
    /// Coordinates outside the picture read the nearest edge pixel, so a Count rectangle that
    /// overhangs the edge counts edge pixels repeatedly.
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
    /// Dropping three bits per channel merges near shades: 16 and 23 count as one. Alpha is
    /// ignored.
    /// </summary>
    public int DistinctColours() => pixels.Select(c => (c.R >> 3, c.G >> 3, c.B >> 3)).Distinct().Count();

    /// <summary>
    /// The share of a screen rectangle (pixels, y up) that stands out from the rectangle's most
    /// common colour: the glyphs of a label drawn over its background.
    /// </summary>
    public double Ink(ScreenRect rect)
    {
        var x0 = Math.Clamp((int)rect.XMin, 0, Width - 1);
        var x1 = Math.Clamp((int)rect.XMax, 0, Width);
        // Screen y runs up but rows run down, so the top edge gives the first row: at height 100,
        // y 10 to 30 becomes rows 70 up to, but not including, 90.
        var y0 = Math.Clamp(Height - (int)rect.YMax, 0, Height - 1);
        var y1 = Math.Clamp(Height - (int)rect.YMin, 0, Height);
        var counts = new Dictionary<int, int>();
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var key = Quantize(pixels[y * Width + x]);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }

        // An empty rectangle has no commonest colour and would make the total zero.
        if (counts.Count == 0) return 0;
        var ground = Unquantize(counts.MaxBy(c => c.Value).Key);
        var ink = 0;
        var total = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = pixels[y * Width + x];
                total++;
                // Differences are summed over the channels. The ground is a bucket's centre, so
                // its own pixels differ by at most 24, far below the threshold.
                if (Math.Abs(p.R - ground.R) + Math.Abs(p.G - ground.G) + Math.Abs(p.B - ground.B) > 120) ink++;
            }
        }

        return ink / (double)total;
    }

    /// <summary>
    /// Packs the top four bits of each channel into a 12-bit key: (255, 128, 0) becomes 15, 8, 0.
    /// </summary>
    private static int Quantize(Raylib_cs.Color c) => (c.R >> 4) << 8 | (c.G >> 4) << 4 | (c.B >> 4);

    /// <summary>
    /// Returns the middle of each 16-wide bucket, so 15, 8, 0 becomes (248, 136, 8).
    /// </summary>
    private static (int R, int G, int B) Unquantize(int key) => (((key >> 8) & 15) * 16 + 8, ((key >> 4) & 15) * 16 + 8, (key & 15) * 16 + 8);
}
