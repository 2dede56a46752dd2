using System.Buffers.Binary;

namespace Quelvar.Platform.Audio;

/// <summary>
/// The true start and length of an MP3 file's audio, from the header frame encoders write first
/// ("Xing" or "Info", with a LAME tag): the encoder delay and padding and the frame count. A plain
/// decode keeps that header frame as silence, the encoder's delay, the decoder's own 529 samples
/// and the padding, so a 25 s song comes out some 80 ms long and a loop of it stutters. Files
/// without such a header are left as decoded.
/// </summary>
public readonly record struct Mp3Gapless(long Skip, long Length)
{
    private const int DecoderDelay = 529;

    /// <summary>Reads the header frame of <paramref name="data"/>; null when the file has none.</summary>
    public static Mp3Gapless? Read(ReadOnlySpan<byte> data)
    {
        var at = 0;
        if (data.Length >= 10 && data[..3].SequenceEqual("ID3"u8))
        {
            // The tag's size is four 7-bit bytes; a footer adds ten more.
            var size = (data[6] << 21) | (data[7] << 14) | (data[8] << 7) | data[9];
            at = 10 + size + ((data[5] & 0x10) != 0 ? 10 : 0);
        }

        if (at + 4 > data.Length || data[at] != 0xFF || (data[at + 1] & 0xE0) != 0xE0) return null;
        var mpeg1 = (data[at + 1] & 0x18) == 0x18;
        var mono = (data[at + 3] & 0xC0) == 0xC0;
        var sideInfo = mpeg1 ? (mono ? 17 : 32) : (mono ? 9 : 17);
        var samplesPerFrame = mpeg1 ? 1152 : 576;

        var tag = at + 4 + sideInfo;
        if (tag + 8 > data.Length) return null;
        var id = data.Slice(tag, 4);
        if (!id.SequenceEqual("Xing"u8) && !id.SequenceEqual("Info"u8)) return null;
        var flags = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(tag + 4, 4));
        if ((flags & 1) == 0) return null;
        var offset = tag + 8;
        if (offset + 4 > data.Length) return null;
        var frames = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(offset, 4));
        offset += 4;
        if ((flags & 2) != 0) offset += 4;
        if ((flags & 4) != 0) offset += 100;
        if ((flags & 8) != 0) offset += 4;

        // The LAME tag: nine bytes of encoder name, then after twelve more the delay and padding, twelve bits each.
        var delay = 0;
        var padding = 0;
        if (offset + 24 <= data.Length)
        {
            var coded = data.Slice(offset + 21, 3);
            delay = (coded[0] << 4) | (coded[1] >> 4);
            padding = ((coded[1] & 0x0F) << 8) | coded[2];
        }

        var length = (long)frames * samplesPerFrame - delay - padding;
        return length > 0 ? new Mp3Gapless(samplesPerFrame + delay + DecoderDelay, length) : null;
    }

    /// <summary>The first frame and the number of frames of a decode of <paramref name="frames"/> frames that are the song itself, kept inside what was decoded.</summary>
    public (long Skip, long Keep) Within(long frames)
    {
        var skip = Math.Min(Skip, frames);
        return (skip, Math.Min(Length, frames - skip));
    }
}
