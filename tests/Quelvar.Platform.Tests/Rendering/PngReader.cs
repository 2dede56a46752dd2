/*
 * Decodes a PNG into its size and plain RGBA bytes, so tests can compare an encoded image with its
 * source pixels. Read walks the chunks, joins the image data, inflates it and then undoes the row
 * filters from top to bottom, with Paeth as the predictor for filter 4. Unexpected formats fail an
 * assertion or throw.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quelvar.Platform.Tests.Rendering;

/// <summary>Reads back 8-bit RGBA PNG files (any row filter), to check what the encoder wrote.</summary>
internal static class PngReader
{
    public static (int Width, int Height, byte[] Rgba) Read(byte[] file)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, file[..8]);
        int width = 0, height = 0;
        using var idat = new MemoryStream();
        var at = 8;
        while (at < file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Bit depth 8 and colour type 6 (RGBA) are required, since the code below counts
                // four bytes to a pixel.
                Assert.Equal(8, data[8]);
                Assert.Equal(6, data[9]);
            }
            else if (type == "IDAT") idat.Write(data);

            // The length covers the data only; the other 12 bytes are the length, type and
            // checksum fields.
            at += 12 + length;
        }

        // Image data may be split over several chunks but forms one zlib stream, so it is inflated
        // only once joined.
        idat.Position = 0;
        using var zlib = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        zlib.CopyTo(raw);
        var bytes = raw.ToArray();
        var stride = width * 4;
        var rgba = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            // Each row has a filter byte ahead of its pixels: at width 3 the stride is 12 and row
            // 1 starts at byte 13.
            var filter = bytes[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                var value = bytes[y * (stride + 1) + 1 + x];
                // Neighbours come from the decoded output, four bytes back for the same channel,
                // and count as 0 outside the image.
                int left = x >= 4 ? rgba[y * stride + x - 4] : 0;
                int up = y > 0 ? rgba[(y - 1) * stride + x] : 0;
                int corner = x >= 4 && y > 0 ? rgba[(y - 1) * stride + x - 4] : 0;
                var predicted = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, corner),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                };
                // The sum wraps at 256, as the filters require: 200 + 100 gives 44.
                rgba[y * stride + x] = (byte)(value + predicted);
            }
        }

        return (width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to left, then up. For 10, 20 and
    /// 15 the estimate is 15, so the corner is chosen.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
