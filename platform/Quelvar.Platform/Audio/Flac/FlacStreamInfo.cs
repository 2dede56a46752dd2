using System.Buffers.Binary;

namespace Quelvar.Platform.Audio.Flac;

/// <summary>
/// The STREAMINFO block: what every frame may refer back to. <see cref="TotalSamples"/> counts
/// samples per channel and is 0 when the encoder did not know it; a <see cref="SampleRate"/> of 0
/// leaves the rate to the frame headers.
/// </summary>
internal readonly record struct FlacStreamInfo(int SampleRate, int Channels, int BitsPerSample, long TotalSamples)
{
    public const int Length = 34;

    public static FlacStreamInfo Read(ReadOnlySpan<byte> block)
    {
        if (block.Length < Length) throw new InvalidDataException($"its STREAMINFO block is {block.Length} bytes long instead of {Length}");
        // After the block and frame size bounds: 20 bits of rate, 3 of channels - 1, 5 of bits per sample - 1, 36 of total samples.
        var packed = BinaryPrimitives.ReadUInt64BigEndian(block[10..]);
        var info = new FlacStreamInfo(
            (int)(packed >> 44),
            (int)((packed >> 41) & 7) + 1,
            (int)((packed >> 36) & 31) + 1,
            (long)(packed & 0xF_FFFF_FFFF));
        if (info.BitsPerSample < 4) throw new InvalidDataException($"its STREAMINFO declares {info.BitsPerSample} bits per sample, below the least of 4");
        return info;
    }
}
