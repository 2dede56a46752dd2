/*
 * Assembles MP3, Ogg, FLAC and WAV byte arrays whose headers and tags a reader can parse, though
 * the audio in them is mostly zeros. Each public file builder joins smaller pieces: tags and
 * frames for MP3, pages for Ogg, blocks for FLAC and chunks for WAV. VorbisComment serves both Ogg
 * and FLAC. Lengths are taken from the finished bodies, so a body must be complete before its
 * header is written.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quelvar.Fawnstep.Tests.Music;

/// <summary>Builds tiny but well-formed music files (headers, tags and a little fake audio) in memory.</summary>
internal static class TagFixtures
{
    /// <summary>Two MPEG-1 layer III frames of 128 kbit/s at 44.1 kHz (417 bytes each, zero payload).</summary>
    public static byte[] MpegFrames()
    {
        // 144 * 128000 / 44100 is 417.96, cut to 417 because the header asks for no padding byte.
        var frame = new byte[417];
        frame[0] = 0xFF;
        frame[1] = 0xFB;
        frame[2] = 0x90;
        frame[3] = 0x64;
        return [.. frame, .. frame];
    }

    /// <summary>An ID3v2 tag of version 2, 3 or 4 with text frames (id, encoding, text).</summary>
    public static byte[] Id3v2(int version, params (string Id, byte Encoding, string Text)[] frames)
    {
        var body = new List<byte>();
        foreach (var (id, encoding, text) in frames)
        {
            var content = new List<byte> { encoding };
            // Encoding 1 carries a little-endian byte order mark, 2 is big-endian without one, and
            // values other than 0 to 2 are written as UTF-8.
            content.AddRange(encoding switch
            {
                0 => Encoding.Latin1.GetBytes(text),
                1 => [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(text)],
                2 => Encoding.BigEndianUnicode.GetBytes(text),
                _ => Encoding.UTF8.GetBytes(text),
            });
            body.AddRange(Encoding.ASCII.GetBytes(id));
            var size = content.Count;
            // Version 2 frames have a three-byte size and no flags, and the id is written as
            // given, so callers pass three-letter ids for version 2 and four-letter ids otherwise.
            if (version == 2)
            {
                body.AddRange([(byte)(size >> 16), (byte)(size >> 8), (byte)size]);
            }
            else
            {
                // Only version 4 stores frame sizes with seven bits to a byte: a size of 200 is 00
                // 00 01 48 there but 00 00 00 C8 in version 3.
                body.AddRange(version == 4 ? SyncSafe(size) : [(byte)(size >> 24), (byte)(size >> 16), (byte)(size >> 8), (byte)size]);
                body.AddRange([0, 0]);
            }
            body.AddRange(content);
        }
        // Zero padding after the last frame, counted in the tag size below.
        body.AddRange(new byte[32]);
        return [.. "ID3"u8, (byte)version, 0, 0, .. SyncSafe(body.Count), .. body];
    }

    /// <summary>A version 2.3 tag unsynchronised as a whole: a zero after every 0xFF byte of the frames.</summary>
    public static byte[] Id3v2Unsynchronised(params (string Id, byte Encoding, string Text)[] frames)
    {
        var plain = Id3v2(3, frames);
        var body = new List<byte>();
        // The ten header bytes are skipped because only the body is stuffed. A byte order mark FF
        // FE becomes FF 00 FE, while the frame sizes keep their values from before the stuffing.
        foreach (var b in plain[10..])
        {
            body.Add(b);
            if (b == 0xFF) body.Add(0);
        }
        // 0x80 is the unsynchronisation flag, and the size counts the inserted zeros.
        return [.. "ID3"u8, 3, 0, 0x80, .. SyncSafe(body.Count), .. body];
    }

    /// <summary>
    /// The tag is a fixed 128 bytes with 30 each for title and artist. Nothing is cut to fit, so
    /// callers keep both within that.
    /// </summary>
    public static byte[] Id3v1(string title, string artist, byte genre)
    {
        var tag = new byte[128];
        "TAG"u8.CopyTo(tag);
        Encoding.Latin1.GetBytes(title).CopyTo(tag, 3);
        Encoding.Latin1.GetBytes(artist).CopyTo(tag, 33);
        tag[127] = genre;
        return tag;
    }

    public static byte[] Mp3(byte[]? id3v2 = null, byte[]? id3v1 = null) => [.. id3v2 ?? [], .. MpegFrames(), .. id3v1 ?? []];

    /// <summary>
    /// Each length is a little-endian 32-bit count of bytes, not characters. The closing framing
    /// byte is left out because only Ogg wants it; Ogg appends it itself.
    /// </summary>
    public static byte[] VorbisComment(params string[] comments)
    {
        var block = new List<byte>();
        var vendor = "fixture"u8.ToArray();
        block.AddRange(Le32(vendor.Length));
        block.AddRange(vendor);
        block.AddRange(Le32(comments.Length));
        foreach (var comment in comments)
        {
            var bytes = Encoding.UTF8.GetBytes(comment);
            block.AddRange(Le32(bytes.Length));
            block.AddRange(bytes);
        }
        return [.. block];
    }

    /// <summary>An Ogg Vorbis file: identification, comment and one audio page, the last marked as the end.</summary>
    public static byte[] Ogg(params string[] comments)
    {
        var identification = new byte[30];
        identification[0] = 1;
        "vorbis"u8.CopyTo(identification.AsSpan(1));
        byte[] comment = [3, .. "vorbis"u8, .. VorbisComment(comments), 1];
        return [.. OggPage(identification, 0x02, 0), .. OggPackets(comment, 1), .. OggPage(new byte[100], 0x04, 99)];
    }

    /// <summary>A packet over as many pages as it needs: 255 segments of 255 bytes fill a page, the next continues it.</summary>
    public static byte[] OggPackets(byte[] packet, int sequence)
    {
        var pages = new List<byte>();
        const int perPage = 255 * 255;
        for (var offset = 0; ; offset += perPage, sequence++)
        {
            var rest = packet.Length - offset;
            var type = (byte)(offset > 0 ? 1 : 0);
            // Strictly less, because a packet ends only with a segment shorter than 255. One of
            // exactly 65025 bytes fills a page and is then closed by a continued page with a
            // single zero-length segment.
            if (rest < perPage)
            {
                pages.AddRange(OggPage(packet[offset..], type, sequence));
                return [.. pages];
            }
            var header = new byte[27];
            "OggS"u8.CopyTo(header);
            header[5] = type;
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(18), sequence);
            header[26] = 255;
            pages.AddRange([.. header, .. Enumerable.Repeat((byte)255, 255), .. packet.AsSpan(offset, perPage).ToArray()]);
        }
    }

    /// <summary>
    /// Writes a page on which the packet ends: 600 bytes give the segments 255, 255, 90, and 255
    /// bytes give 255, 0. The packet must stay under 65025 bytes for the segment count to fit its
    /// byte.
    /// </summary>
    public static byte[] OggPage(byte[] packet, byte type, int sequence)
    {
        var lacing = new List<byte>();
        var left = packet.Length;
        while (left >= 255)
        {
            lacing.Add(255);
            left -= 255;
        }
        lacing.Add((byte)left);
        var header = new byte[27];
        "OggS"u8.CopyTo(header);
        header[5] = type;
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(18), sequence);
        header[26] = (byte)lacing.Count;
        return [.. header, .. lacing, .. packet];
    }

    /// <summary>A FLAC file: stream info, a Vorbis comment, a padding block and a frame header.</summary>
    public static byte[] Flac(params string[] comments)
    {
        var comment = VorbisComment(comments);
        return [.. "fLaC"u8, .. Block(0, false, new byte[34]), .. Block(4, false, comment), .. Block(1, true, new byte[16]), 0xFF, 0xF8, 0x69, 0x08, .. new byte[64]];
    }

    /// <summary>
    /// The top bit of the first byte marks the last metadata block, the other seven hold the type,
    /// and the length is 24-bit big-endian.
    /// </summary>
    private static byte[] Block(int type, bool last, byte[] body) =>
        [(byte)((last ? 0x80 : 0) | type), (byte)(body.Length >> 16), (byte)(body.Length >> 8), (byte)body.Length, .. body];

    /// <summary>A 16-bit stereo WAV of <paramref name="frames"/> frames with an optional INFO list (id, text).</summary>
    public static byte[] Wav(int frames = 64, params (string Id, string Text)[] info)
    {
        var chunks = new List<byte>();
        var format = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(format, 1);
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(2), 2);
        BinaryPrimitives.WriteInt32LittleEndian(format.AsSpan(4), 44100);
        BinaryPrimitives.WriteInt32LittleEndian(format.AsSpan(8), 44100 * 4);
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(12), 4);
        BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(14), 16);
        chunks.AddRange(Chunk("fmt ", format));
        if (info.Length > 0)
        {
            var list = new List<byte>(Encoding.ASCII.GetBytes("INFO"));
            foreach (var (id, text) in info) list.AddRange(Chunk(id, [.. Encoding.UTF8.GetBytes(text), 0]));
            chunks.AddRange(Chunk("LIST", [.. list]));
        }
        var pcm = new byte[frames * 4];
        for (var i = 0; i < frames * 2; i++) BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(i * 2), (short)(i * 100));
        chunks.AddRange(Chunk("data", pcm));
        return [.. "RIFF"u8, .. Le32(chunks.Count + 4), .. "WAVE"u8, .. chunks];
    }

    /// <summary>
    /// The stored length leaves out the pad byte that keeps chunks even: a body of 3 bytes says 3
    /// and takes up 4.
    /// </summary>
    public static byte[] Chunk(string id, byte[] body) => [.. Encoding.ASCII.GetBytes(id), .. Le32(body.Length), .. body, .. body.Length % 2 == 1 ? new byte[1] : []];

    private static byte[] Le32(int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        return bytes;
    }

    /// <summary>
    /// Seven bits to a byte, highest first, so no byte has its top bit set: 300 becomes 00 00 02
    /// 2C. Sizes must fit in 28 bits.
    /// </summary>
    private static byte[] SyncSafe(int size) => [(byte)((size >> 21) & 0x7F), (byte)((size >> 14) & 0x7F), (byte)((size >> 7) & 0x7F), (byte)(size & 0x7F)];
}
