namespace Quelvar.Platform.Audio.Flac;

/// <summary>
/// The two checksums of a FLAC frame, both most significant bit first with a zero start: CRC-8
/// (polynomial x^8 + x^2 + x + 1) over the header and CRC-16 (x^16 + x^15 + x^2 + 1) over the whole frame.
/// </summary>
internal static class FlacCrc
{
    private static readonly byte[] crc8Table = Crc8Table();

    // Sixteen tables: the checksum runs over sixteen bytes per step, whose contributions are independent.
    private static readonly ushort[] crc16Tables = Crc16Tables();

    public static byte Crc8(ReadOnlySpan<byte> data)
    {
        byte crc = 0;
        foreach (var b in data) crc = crc8Table[crc ^ b];
        return crc;
    }

    public static ushort Crc16(ReadOnlySpan<byte> data)
    {
        ReadOnlySpan<ushort> tables = crc16Tables;
        var crc = 0;
        while (data.Length >= 16)
        {
            var folded = tables[(15 << 8) | ((crc >> 8) ^ data[0])] ^ tables[(14 << 8) | ((crc & 0xFF) ^ data[1])];
            for (var k = 2; k < 16; k++) folded ^= tables[((15 - k) << 8) | data[k]];
            crc = folded;
            data = data[16..];
        }

        foreach (var b in data) crc = ((crc << 8) & 0xFFFF) ^ tables[(crc >> 8) ^ b];
        return (ushort)crc;
    }

    private static byte[] Crc8Table()
    {
        var table = new byte[256];
        for (var i = 0; i < 256; i++)
        {
            var crc = i;
            for (var bit = 0; bit < 8; bit++) crc = (crc & 0x80) != 0 ? (crc << 1) ^ 0x07 : crc << 1;
            table[i] = (byte)crc;
        }

        return table;
    }

    /// <summary>Table k, at k * 256, holds the checksum of a byte followed by k zero bytes.</summary>
    private static ushort[] Crc16Tables()
    {
        var tables = new ushort[16 * 256];
        for (var i = 0; i < 256; i++)
        {
            var crc = i << 8;
            for (var bit = 0; bit < 8; bit++) crc = (crc & 0x8000) != 0 ? (crc << 1) ^ 0x8005 : crc << 1;
            tables[i] = (ushort)crc;
        }

        for (var k = 1; k < 16; k++)
        {
            for (var i = 0; i < 256; i++)
            {
                var previous = tables[((k - 1) << 8) | i];
                tables[(k << 8) | i] = (ushort)((previous << 8) ^ tables[previous >> 8]);
            }
        }

        return tables;
    }
}
