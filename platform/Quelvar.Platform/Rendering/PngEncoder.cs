/*
 * Checks the pixel buffer against the given size, then writes the PNG signature and three chunks
 * in the order the format requires: header, one compressed block with the image rows, end marker.
 * Each chunk goes through one helper that adds its length and checksum, using a table built once
 * when the type is initialised. The whole compressed image is held in memory first, because a
 * chunk's length precedes its data. The output stream is left open for the caller.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quelvar.Platform.Rendering;

/// <summary>Writes 8-bit RGBA pixels as a PNG file, in plain .NET.</summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Encodes <paramref name="rgba"/> (rows top to bottom, 4 bytes a pixel).</summary>
    public static void Encode(ReadOnlySpan<byte> rgba, int width, int height, Stream output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"An image of {width} x {height} pixels cannot be encoded.");
        var stride = width * 4;
        if (rgba.Length != (long)stride * height) throw new ArgumentException($"{rgba.Length} bytes do not make {width} x {height} RGBA pixels.", nameof(rgba));

        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        WriteChunk(output, "IHDR"u8, header);

        using var compressed = new MemoryStream();
        // Disposing the compressor flushes its last block and checksum, so this scope must close
        // before the buffer is read below.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            // Filter "up" on every row: cheap, and much smaller than none for rendered frames.
            var row = new byte[stride + 1];
            row[0] = 2;
            for (var y = 0; y < height; y++)
            {
                var current = rgba.Slice(y * stride, stride);
                // The first row has no row above; PNG counts that as zeros, so the raw bytes are
                // already the differences.
                if (y == 0) current.CopyTo(row.AsSpan(1));
                else
                {
                    var previous = rgba.Slice((y - 1) * stride, stride);
                    // Differences wrap modulo 256: 3 - 5 is stored as 254, and the decoder's 254 +
                    // 5 gives 3 again.
                    for (var x = 0; x < stride; x++) row[x + 1] = (byte)(current[x] - previous[x]);
                }

                zlib.Write(row);
            }
        }

        WriteChunk(output, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The checksum covers type and data but not the length.
        var crc = Update(Update(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // For n = 128, seven shifts leave 1 and the eighth yields 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }

        return table;
    }
}
