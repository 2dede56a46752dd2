/*
 * Parses and validates the bytes at the start of a FLAC frame, keeping no state between calls.
 * Read first works out how long the header is, using NumberLength to find where the optional size
 * and rate bytes begin, then verifies the checksum, and only then turns the codes into values. The
 * frame number is checked for form, but its value is not returned. Malformed or truncated input
 * ends in InvalidDataException.
 */
using System.Numerics;

namespace Quelvar.Platform.Audio.Flac;

/// <summary>
/// The header that opens every FLAC frame: block size, rate, channel layout and sample size, each
/// either coded in a few bits, spelled out after the frame number, or taken from STREAMINFO.
/// </summary>
internal readonly record struct FlacFrameHeader(int BlockSize, int SampleRate, FlacChannelAssignment Assignment, int Channels, int BitsPerSample, int Length)
{
    /// <summary>Sync code, reserved bit, blocking strategy, four codes, the frame number's first byte and the CRC-8.</summary>
    private const int ShortestLength = 6;

    public static FlacFrameHeader Read(ReadOnlySpan<byte> frame, FlacStreamInfo info)
    {
        // The mask drops the blocking strategy bit, so both 0xF8 and 0xF9 pass as the second byte.
        if (frame.Length < 2 || frame[0] != 0xFF || (frame[1] & 0xFE) != 0xF8) throw new InvalidDataException("no frame sync code where a frame should start");
        if (frame.Length < ShortestLength) throw new InvalidDataException("the data ends inside the frame header");
        var blockSizeCode = frame[2] >> 4;
        var rateCode = frame[2] & 0xF;
        var channelCode = frame[3] >> 4;
        var sizeCode = (frame[3] >> 1) & 7;

        var numberEnd = 4 + NumberLength(frame[4], variableBlocking: (frame[1] & 1) == 1);
        var blockSizeBytes = blockSizeCode switch { 6 => 1, 7 => 2, _ => 0 };
        var length = numberEnd + blockSizeBytes + rateCode switch { 12 => 1, 13 or 14 => 2, _ => 0 };
        // The length so far leaves out the CRC-8 byte, hence the extra one; this check must
        // precede the slices and reads below.
        if (frame.Length < length + 1) throw new InvalidDataException("the data ends inside the frame header");
        foreach (var b in frame[5..numberEnd])
        {
            if ((b & 0xC0) != 0x80) throw new InvalidDataException("its frame number is not validly coded");
        }

        // Checked before the codes are interpreted, so a damaged code is reported as a checksum
        // failure, not as a reserved value.
        if (FlacCrc.Crc8(frame[..length]) != frame[length]) throw new InvalidDataException("its header fails the CRC-8 check");
        if ((frame[3] & 1) != 0) throw new InvalidDataException("its header's reserved bit is set");

        var extra = frame[numberEnd..];
        // Explicit sizes are stored minus one: bytes 0x0F 0xFF give 4096, as does code 12 through
        // 256 << 4.
        var blockSize = blockSizeCode switch
        {
            0 => throw new InvalidDataException("it uses the reserved block size code 0"),
            1 => 192,
            <= 5 => 576 << (blockSizeCode - 2),
            6 => extra[0] + 1,
            7 => ((extra[0] << 8) | extra[1]) + 1,
            _ => 256 << (blockSizeCode - 8),
        };
        // Steps over the size bytes, if any, so the rate's own bytes start at index 0.
        extra = extra[blockSizeBytes..];
        var sampleRate = rateCode switch
        {
            0 => info.SampleRate,
            1 => 88200,
            2 => 176400,
            3 => 192000,
            4 => 8000,
            5 => 16000,
            6 => 22050,
            7 => 24000,
            8 => 32000,
            9 => 44100,
            10 => 48000,
            11 => 96000,
            12 => extra[0] * 1000,
            13 => (extra[0] << 8) | extra[1],
            14 => ((extra[0] << 8) | extra[1]) * 10,
            _ => throw new InvalidDataException("it uses the forbidden sample rate code 15"),
        };
        var assignment = channelCode switch
        {
            < 8 => FlacChannelAssignment.Independent,
            8 => FlacChannelAssignment.LeftSide,
            9 => FlacChannelAssignment.SideRight,
            10 => FlacChannelAssignment.MidSide,
            _ => throw new InvalidDataException($"it uses the reserved channel assignment {channelCode}"),
        };
        var bitsPerSample = sizeCode switch
        {
            0 => info.BitsPerSample,
            1 => 8,
            2 => 12,
            4 => 16,
            5 => 20,
            6 => 24,
            7 => 32,
            _ => throw new InvalidDataException("it uses the reserved sample size code 3"),
        };
        // The returned length includes the CRC-8 byte, so it is the offset of the first subframe.
        return new FlacFrameHeader(blockSize, sampleRate, assignment, channelCode < 8 ? channelCode + 1 : 2, bitsPerSample, length + 1);
    }

    /// <summary>
    /// Bytes in the frame (or, with variable blocking, sample) number, coded like UTF-8 but up to
    /// 31 or 36 bits: the first byte's leading ones give the length.
    /// </summary>
    private static int NumberLength(byte first, bool variableBlocking)
    {
        // Inverting turns leading ones into zeros, and 24 discounts the bits above the byte: 0xC2
        // becomes 0x3D, with 26 leading zeros, giving 2.
        var ones = BitOperations.LeadingZeroCount((uint)(byte)~first) - 24;
        var longest = variableBlocking ? 7 : 6;
        if (ones == 0) return 1;
        // A single leading one marks a continuation byte, which cannot come first.
        if (ones == 1 || ones > longest) throw new InvalidDataException("its frame number is not validly coded");
        return ones;
    }
}
