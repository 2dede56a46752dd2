using System.Buffers.Binary;
using Quelvar.Platform.Audio.Flac;

namespace Quelvar.Platform.Audio;

/// <summary>
/// Decodes native FLAC streams in plain C#: every subframe type, stereo decorrelation, and sample
/// sizes from 4 to 32 bits (stored as 16-bit samples: 16-bit audio exactly, wider rounded), with
/// both checksums of every frame verified. Damaged or cut data fails
/// with a message naming the file; no header field is trusted for an allocation that the data
/// itself does not back.
/// </summary>
public sealed class FlacDecoder : IAudioDecoder
{
    /// <summary>
    /// How many output samples per input byte are reserved up front when STREAMINFO gives the length.
    /// Real music stays far below this; anything beyond grows as frames actually decode.
    /// </summary>
    private const long ReservedSamplesPerByte = 8;

    private const int Id3HeaderLength = 10;
    private const int MetadataHeaderLength = 4;
    private const int StreamInfoType = 0;
    private const int InvalidBlockType = 127;

    public AudioClip Decode(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0) throw new AudioDecodeException($"'{name}' is empty.");
        var marker = MarkerOffset(data);
        if (marker < 0) throw new AudioDecodeException($"'{name}' is not FLAC audio: it does not start with \"fLaC\".");

        int framesStart;
        FlacStreamInfo info;
        try
        {
            (info, framesStart) = ReadMetadata(data, marker + 4);
        }
        catch (InvalidDataException exception)
        {
            throw new AudioDecodeException($"'{name}' has damaged FLAC metadata: {exception.Message}.", exception);
        }

        return DecodeFrames(name, data, info, framesStart);
    }

    /// <summary>
    /// Where the "fLaC" marker is: at the start, or after the ID3v2 tag that some taggers put first;
    /// -1 when there is none.
    /// </summary>
    internal static int MarkerOffset(ReadOnlySpan<byte> data)
    {
        var start = 0;
        if (data.Length >= Id3HeaderLength && data[..3].SequenceEqual("ID3"u8))
        {
            // The tag's size is four 7-bit bytes and leaves out the header and the optional footer.
            var size = (data[6] & 0x7F) << 21 | (data[7] & 0x7F) << 14 | (data[8] & 0x7F) << 7 | (data[9] & 0x7F);
            start = Id3HeaderLength + size + ((data[5] & 0x10) != 0 ? Id3HeaderLength : 0);
        }

        return data.Length - start >= 4 && data.Slice(start, 4).SequenceEqual("fLaC"u8) ? start : -1;
    }

    /// <summary>Reads STREAMINFO, skips every other metadata block, and returns where the first frame starts.</summary>
    private static (FlacStreamInfo Info, int FramesStart) ReadMetadata(byte[] data, int position)
    {
        FlacStreamInfo? info = null;
        bool last;
        do
        {
            if (data.Length - position < MetadataHeaderLength) throw new InvalidDataException("the data ends inside a metadata block header");
            last = (data[position] & 0x80) != 0;
            var type = data[position] & 0x7F;
            var length = (data[position + 1] << 16) | (data[position + 2] << 8) | data[position + 3];
            position += MetadataHeaderLength;
            if (length > data.Length - position) throw new InvalidDataException($"a metadata block declares {length} bytes but only {data.Length - position} follow");

            if (info is null)
            {
                if (type != StreamInfoType) throw new InvalidDataException($"the first metadata block is of type {type}, not STREAMINFO");
                info = FlacStreamInfo.Read(data.AsSpan(position, length));
            }
            else if (type == StreamInfoType)
            {
                throw new InvalidDataException("it has a second STREAMINFO block");
            }
            else if (type == InvalidBlockType)
            {
                throw new InvalidDataException("it has a metadata block of the forbidden type 127");
            }

            position += length;
        }
        while (!last);

        return (info.Value, position);
    }

    private static AudioClip DecodeFrames(string name, byte[] data, FlacStreamInfo info, int position)
    {
        var channels = info.Channels;
        var reader = new FlacBitReader(data);
        var blocks = new long[channels][];
        for (var c = 0; c < channels; c++) blocks[c] = [];
        var declared = info.TotalSamples * channels;
        var reserved = declared > 0 ? Math.Min(declared, data.Length * ReservedSamplesPerByte) : 0;
        if (reserved > Array.MaxLength) throw new AudioDecodeException($"'{name}' is too long to hold in memory.");
        var samples = new PcmBuffer((int)(reserved / channels), channels);
        try
        {
            return DecodeInto(samples, name, data, info, position, reader, blocks, declared);
        }
        catch
        {
            samples.Dispose();
            throw;
        }
    }

    /// <summary>Decodes every frame into <paramref name="samples"/>, growing it as needed, and makes the clip of it.</summary>
    private static AudioClip DecodeInto(PcmBuffer samples, string name, byte[] data, FlacStreamInfo info, int position, FlacBitReader reader, long[][] blocks, long declared)
    {
        var channels = info.Channels;
        long written = 0;
        var sampleRate = info.SampleRate;

        // Bytes after the declared length (a trailing tag, say) are not audio and are left alone.
        while (position < data.Length && (declared == 0 || written < declared))
        {
            try
            {
                var header = FlacFrameHeader.Read(data.AsSpan(position), info);
                if (header.Channels != channels) throw new InvalidDataException($"it has {header.Channels} channels where the stream has {channels}");
                if (sampleRate == 0) sampleRate = header.SampleRate;

                var blockSize = header.BlockSize;
                reader.Seek(position + header.Length);
                for (var c = 0; c < channels; c++)
                {
                    if (blocks[c].Length < blockSize) blocks[c] = new long[blockSize];
                    FlacSubframeDecoder.Decode(reader, blocks[c].AsSpan(0, blockSize), header.BitsPerSample + (IsSide(header.Assignment, c) ? 1 : 0));
                }

                reader.AlignToByte();
                var end = reader.BytePosition;
                if (data.Length - end < 2) throw new InvalidDataException("the data ends before its CRC-16");
                if (FlacCrc.Crc16(data.AsSpan(position, end - position)) != BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(end))) throw new InvalidDataException("it fails its CRC-16 check");

                Restore(header.Assignment, blocks, blockSize);
                Reserve(name, samples, written / channels + blockSize);
                Interleave(blocks, blockSize, header.BitsPerSample, samples.GetSpan((int)(written / channels), blockSize));
                written += (long)blockSize * channels;
                position = end + 2;
            }
            catch (InvalidDataException exception)
            {
                throw new AudioDecodeException($"'{name}' is damaged: the FLAC frame at byte {position} (sample {written / channels}): {exception.Message}.", exception);
            }
        }

        if (written < declared) throw new AudioDecodeException($"'{name}' is truncated: it holds {written / channels} of its {info.TotalSamples} samples per channel.");
        if (written == 0) throw new AudioDecodeException($"'{name}' holds no FLAC audio frames.");
        if (sampleRate == 0) throw new AudioDecodeException($"'{name}' declares no sample rate.");
        if (written / channels < samples.FrameCount) samples.Resize((int)(written / channels));
        return new AudioClip(name, samples, sampleRate);
    }

    private static bool IsSide(FlacChannelAssignment assignment, int channel) => assignment switch
    {
        FlacChannelAssignment.LeftSide or FlacChannelAssignment.MidSide => channel == 1,
        FlacChannelAssignment.SideRight => channel == 0,
        _ => false,
    };

    /// <summary>Turns a coded stereo pair back into left and right.</summary>
    private static void Restore(FlacChannelAssignment assignment, long[][] blocks, int blockSize)
    {
        if (assignment == FlacChannelAssignment.Independent) return;
        var first = blocks[0].AsSpan(0, blockSize);
        var second = blocks[1].AsSpan(0, blockSize);
        switch (assignment)
        {
            case FlacChannelAssignment.LeftSide:
                for (var i = 0; i < first.Length; i++) second[i] = first[i] - second[i];
                break;
            case FlacChannelAssignment.SideRight:
                for (var i = 0; i < first.Length; i++) first[i] += second[i];
                break;
            case FlacChannelAssignment.MidSide:
                for (var i = 0; i < first.Length; i++)
                {
                    var side = second[i];
                    // The side's lowest bit is the one the halved mid lost.
                    var mid = (first[i] << 1) | (side & 1);
                    first[i] = (mid + side) >> 1;
                    second[i] = (mid - side) >> 1;
                }

                break;
        }
    }

    /// <summary>Gives the buffer room for <paramref name="needed"/> frames, doubling it when it must grow.</summary>
    private static void Reserve(string name, PcmBuffer samples, long needed)
    {
        if (needed <= samples.FrameCount) return;
        var most = Array.MaxLength / samples.Channels;
        if (needed > most) throw new AudioDecodeException($"'{name}' is too long to hold in memory.");
        samples.Resize((int)Math.Min(Math.Max(needed, samples.FrameCount * 2L), most));
    }

    private static void Interleave(long[][] blocks, int blockSize, int bitsPerSample, Span<short> destination)
    {
        var channels = blocks.Length;
        for (var c = 0; c < channels; c++)
        {
            var block = blocks[c].AsSpan(0, blockSize);
            for (int i = 0, j = c; i < block.Length; i++, j += channels)
            {
                // Only a corrupt stream can predict past its sample size; it is held to the range.
                destination[j] = PcmBuffer.Narrow(block[i], bitsPerSample);
            }
        }
    }
}
