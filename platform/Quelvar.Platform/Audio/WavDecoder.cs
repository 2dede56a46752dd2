/*
 * Walks the chunks of a RIFF file held in memory, remembering the fields of the fmt chunk until
 * the data chunk turns up, and returns a clip from the first data chunk it meets. Decode checks
 * the container's structure and sizes; Samples then checks that the declared format makes sense
 * and converts the bytes to 16-bit samples. No state is kept between calls. Input that breaks a
 * rule ends in an AudioDecodeException naming the clip, while null arguments raise
 * ArgumentNullException.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Quelvar.Platform.Audio;

/// <summary>
/// Decodes RIFF/WAVE files in plain C#: integer PCM of 8, 16, 24 and 32 bits and IEEE float of
/// 32 and 64 bits, plain or in the extensible format, into 16-bit samples: 16-bit PCM as it is,
/// wider samples rounded to 16 bits. Works without any audio device.
/// </summary>
public sealed class WavDecoder : IAudioDecoder
{
    private const ushort Pcm = 1;
    private const ushort IeeeFloat = 3;
    private const ushort Extensible = 0xFFFE;

    public AudioClip Decode(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        var span = data.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new AudioDecodeException($"'{name}' is not a RIFF/WAVE file.");
        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        var sampleRate = 0;
        var haveFormat = false;
        var position = 12;
        // A chunk header takes 8 bytes, so a shorter tail ends the walk instead of being read as a
        // chunk.
        while (position + 8 <= span.Length)
        {
            var id = span.Slice(position, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(span.Slice(position + 4, 4));
            var body = position + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > span.Length) throw new AudioDecodeException($"'{name}' has a fmt chunk that is too short.");
                var fmt = span.Slice(body, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == Extensible)
                {
                    // The real format code is the first two bytes of the sub-format GUID at offset
                    // 24, so only 26 bytes of the body need to be present. It replaces the
                    // extensible marker, which Samples would reject.
                    if (size < 40 || body + 26 > span.Length) throw new AudioDecodeException($"'{name}' has an extensible fmt chunk that is too short.");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(span.Slice(body + 24, 2));
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new AudioDecodeException($"'{name}' has its data before its fmt chunk.");
                var available = span.Length - body;
                // Writers that stream to a pipe leave the size at its maximum; take what is there.
                var length = size == uint.MaxValue ? (uint)available : size;
                if (length > (uint)available)
                    throw new AudioDecodeException($"'{name}' is truncated: its data chunk declares {size} bytes but only {available} follow.");
                return new AudioClip(name, Samples(name, span.Slice(body, (int)length), format, channels, bits, blockAlign, sampleRate), sampleRate);
            }
            // Clamping the size to the bytes left keeps the cast to int in range and ends the walk
            // when a skipped chunk overstates its size. Chunks are padded to even length: a 5-byte
            // body at 20 puts the next header at 26.
            position = body + (int)Math.Min(size, (uint)(span.Length - body)) + (int)(size & 1);
        }
        throw new AudioDecodeException(haveFormat ? $"'{name}' has no data chunk." : $"'{name}' has no fmt chunk.");
    }

    private static PcmBuffer Samples(string name, ReadOnlySpan<byte> data, ushort format, ushort channels, ushort bits, ushort blockAlign, int sampleRate)
    {
        if (channels == 0) throw new AudioDecodeException($"'{name}' declares no channels.");
        if (sampleRate <= 0) throw new AudioDecodeException($"'{name}' declares a sample rate of {sampleRate}.");
        var valid = (format, bits) is (Pcm, 8 or 16 or 24 or 32) or (IeeeFloat, 32 or 64);
        if (!valid) throw new AudioDecodeException($"'{name}' uses format {format} with {bits} bits, which is not supported (PCM 8/16/24/32 bit, float 32/64 bit).");
        var bytes = bits / 8;
        // With at least one channel and one byte per sample, passing this check also rules out a
        // zero divisor below. 24-bit stereo must declare 3 * 2 = 6.
        if (blockAlign != bytes * channels) throw new AudioDecodeException($"'{name}' has a block size of {blockAlign} for {channels} channels of {bits} bits.");
        // Integer division drops an incomplete last frame: 1003 bytes in blocks of 4 give 250
        // frames.
        var frames = data.Length / blockAlign;
        var buffer = new PcmBuffer(frames, channels);
        var samples = buffer.GetSpan(0, frames);
        // The raw copy needs the machine's byte order to match the file's; on a big-endian machine
        // 16-bit PCM goes through the loop below.
        if ((format, bits) == (Pcm, 16) && BitConverter.IsLittleEndian)
        {
            // Already what a clip stores.
            MemoryMarshal.Cast<byte, short>(data[..(samples.Length * 2)]).CopyTo(samples);
            return buffer;
        }

        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytes, bytes);
            // 8-bit PCM is unsigned around 128, so 0 becomes -32768 and 255 becomes 32512. The
            // 24-bit case builds the value in the top three bytes, so that the arithmetic shift
            // back extends the sign: FF FF FF gives -1. The last arm only meets 64-bit floats,
            // since other pairs were rejected above.
            samples[i] = (format, bits) switch
            {
                (Pcm, 8) => (short)((s[0] - 128) << 8),
                (Pcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s),
                (Pcm, 24) => PcmBuffer.Narrow((s[2] << 24 | s[1] << 16 | s[0] << 8) >> 8, 24),
                (Pcm, 32) => PcmBuffer.Narrow(BinaryPrimitives.ReadInt32LittleEndian(s), 32),
                (IeeeFloat, 32) => PcmBuffer.Quantize(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => PcmBuffer.Quantize((float)BinaryPrimitives.ReadDoubleLittleEndian(s)),
            };
        }
        return buffer;
    }
}
