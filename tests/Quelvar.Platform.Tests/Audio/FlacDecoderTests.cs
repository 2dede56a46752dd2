/*
 * Checks the FLAC decoder on intact streams, on streams that omit optional facts, and on damaged
 * ones. Intact streams must match a WAV twin, and damaged ones must raise an AudioDecodeException
 * that names the file. Most damage is made by helpers that change a copy of a fixture, many of
 * them at fixed offsets in a small two-frame stream. Where a changed value has to reach the
 * parser, the helpers recompute the checksums in front of it; plain flips and cuts leave them
 * wrong or missing.
 */
using System.Buffers.Binary;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Audio.Flac;

namespace Quelvar.Platform.Tests.Audio;

/// <summary>
/// Every fixture is compared sample for sample with the reference decoder's WAV of it (see the
/// fixture folder's README for how each was made and which codings it holds).
/// </summary>
public sealed class FlacDecoderTests
{
    // Layout of the hand-built fixture: STREAMINFO alone, then two frames and nothing else.
    private const string HandBuilt = "stereo16-hand-built.flac";
    /// <summary>
    /// The marker takes 4 bytes, the block header 4 and STREAMINFO 34, so the first frame starts at
    /// 4 + 4 + 34 = 42.
    /// </summary>
    private const int FirstFrame = 42;
    private const int SecondFrame = 96;
    /// <summary>
    /// The second frame's header is seven bytes plus its CRC-8, one byte longer than that of the
    /// first.
    /// </summary>
    private const int SecondFrameSubframes = SecondFrame + 8;

    private static readonly FlacDecoder decoder = new();

    /// <summary>
    /// Each row gives the fixture's name, channels, sample rate and samples per channel. A count
    /// such as 3 * 4096 + 5 ends in a block of only five samples, and the hand-built stream's 164
    /// are 64 in the first frame and 100 in the second.
    /// </summary>
    public static TheoryData<string, int, int, int> Fixtures() => new()
    {
        { "mono16-sine", 1, 22050, 8820 },
        { "stereo16-b1152", 2, 44100, 9216 },
        { "stereo8-11025", 2, 11025, 3300 },
        { "stereo24-noise", 2, 48000, 7200 },
        { "stereo32-96k", 2, 96000, 4000 },
        { "mono12-12k", 1, 12000, 3000 },
        { "mono20-100010", 1, 100010, 5000 },
        { "mono16-lpc12", 1, 44100, 12000 },
        { "mono16-lpc32", 1, 44100, 12000 },
        { "mono16-fixed", 1, 22050, 5760 },
        { "mono16-shortlast", 1, 22050, 3 * 4096 + 5 },
        { "mono16-b100", 1, 8000, 13000 },
        { "mono16-b1000", 1, 8000, 3000 },
        { "mono16-wasted", 1, 22050, 6000 },
        { "mono16-segments", 1, 22050, 3 * 4096 },
        { "six-channels", 6, 8000, 1000 },
        { "stereo16-hand-built", 2, 32000, 164 },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Fixtures_decode_to_the_reference_samples(string fixture, int channels, int sampleRate, int frames)
    {
        var clip = decoder.Decode(fixture + ".flac", Fixture(fixture + ".flac"));

        Assert.Equal(fixture + ".flac", clip.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(sampleRate, clip.SampleRate);
        Assert.Equal(frames, clip.FrameCount);
        Assert.Equal(Reference(fixture), clip.AllSamples());
    }

    [Fact]
    public void A_16_bit_stream_lands_in_the_clip_exactly_as_encoded()
    {
        var clip = decoder.Decode("stereo16-b1152.flac", Fixture("stereo16-b1152.flac"));
        var wav = Fixture("stereo16-b1152.wav");
        // The samples start after the four-byte "data" tag and its four-byte size.
        var body = wav.AsSpan(wav.AsSpan().IndexOf("data"u8) + 8);

        var stored = new short[clip.FrameCount * clip.Channels];
        clip.GetData(stored, 0);
        // Comparing the stored shorts with the WAV's raw bytes leaves float conversion and
        // WavDecoder out of this check.
        for (var i = 0; i < stored.Length; i++) Assert.Equal(BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]), stored[i]);
    }

    public static TheoryData<string> Variations() =>
    [
        "unknown length",
        "unknown rate",
        "trailing tag",
        "ID3v2 tag first",
    ];

    [Theory]
    [MemberData(nameof(Variations))]
    public void Streams_that_leave_out_what_STREAMINFO_may_omit_decode_the_same(string variation)
    {
        var data = Fixture("stereo16-b1152.flac");
        // STREAMINFO's rate, layout and length are the eight bytes at 18.
        var packed = BinaryPrimitives.ReadUInt64BigEndian(data.AsSpan(18));
        // The packed value holds, from the top, 20 bits of rate, 3 of channels, 5 of sample size
        // and 36 of length. The first mask clears the low 36 bits, the second keeps the low 44 and
        // so clears the rate. The trailing tag is 3 + 125 = 128 bytes. The ID3v2 size has seven
        // bits per byte, so 0, 0, 1, 0 means the 128 bytes that follow its header.
        data = variation switch
        {
            "unknown length" => WithPacked(data, packed & ~0xF_FFFF_FFFFUL),
            "unknown rate" => WithPacked(data, packed & 0xFFF_FFFF_FFFFUL),
            "trailing tag" => [.. data, .. "TAG"u8, .. new byte[125]],
            _ => [.. "ID3"u8, 4, 0, 0, 0, 0, 1, 0, .. new byte[128], .. data],
        };

        var clip = decoder.Decode("varied.flac", data);

        // With the rate cleared in STREAMINFO, 44100 can only come from the frame headers.
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(Reference("stereo16-b1152"), clip.AllSamples());
    }

    public static TheoryData<string, byte[], string> Broken()
    {
        var sine = Fixture("mono16-sine.flac");
        var built = Fixture(HandBuilt);
        // Expected numbers follow from the cuts: 30 bytes less the marker and block header leave
        // 22 of STREAMINFO's 34. Patched bytes pick out bit fields: 0xB0 has 11 in its upper half,
        // 0x16 has 3 in the three bits above its lowest, 0x1A holds type 13 in the six bits above
        // its lowest, and 0xD3 begins with 11010, which is -6 in five-bit two's complement.
        return new()
        {
            { "empty", [], "is empty" },
            { "wrong marker", [.. "OggS"u8, .. sine[4..]], "is not FLAC audio: it does not start with \"fLaC\"" },
            { "marker only", sine[..4], "has damaged FLAC metadata: the data ends inside a metadata block header" },
            { "cut in STREAMINFO", sine[..30], "a metadata block declares 34 bytes but only 22 follow" },
            { "no STREAMINFO", [.. "fLaC"u8, 0x84, 0, 0, 0], "the first metadata block is of type 4, not STREAMINFO" },
            { "huge block", [.. sine[..4], 0x80, 0xFF, 0xFF, 0xFF, .. sine[8..100]], "a metadata block declares 16777215 bytes but only 92 follow" },
            { "cut before the frames", built[..FirstFrame], "is truncated: it holds 0 of its 164 samples per channel" },
            { "cut in a header", built[..(FirstFrame + 4)], "frame at byte 42 (sample 0): the data ends inside the frame header" },
            { "cut in a subframe", built[..(FirstFrame + 20)], "frame at byte 42 (sample 0): the data ends in the middle of a frame" },
            { "cut in the CRC-16", built[..(SecondFrame - 1)], "frame at byte 42 (sample 0): the data ends before its CRC-16" },
            { "cut after a frame", built[..SecondFrame], "is truncated: it holds 64 of its 164 samples per channel" },
            { "cut at the end", built[..^1], "frame at byte 96 (sample 64): the data ends before its CRC-16" },
            { "flip in a header", Flipped(built, FirstFrame + 2, 0x01), "frame at byte 42 (sample 0): its header fails the CRC-8 check" },
            { "flip in samples", Flipped(built, SecondFrameSubframes + 40, 0x10), "frame at byte 96 (sample 64): it fails its CRC-16 check" },
            { "flip in a CRC", Flipped(built, built.Length - 1, 0x80), "frame at byte 96 (sample 64): it fails its CRC-16 check" },
            { "flip in music", Flipped(sine, 1000, 0x04), "it fails its CRC-16 check" },
            { "channel count", WithChannels(built, 1), "frame at byte 42 (sample 0): it has 2 channels where the stream has 1" },
            { "absurd length", WithLength(built, 0xF_FFFF_FFFF), "is truncated: it holds 164 of its 68719476735 samples per channel" },
            { "reserved layout", HeaderPatched(built, 3, 0xB0), "it uses the reserved channel assignment 11" },
            { "reserved size", HeaderPatched(built, 3, 0x16), "it uses the reserved sample size code 3" },
            { "reserved subframe", BodyPatched(built, FirstFrame, SecondFrame, FirstFrame + 7, 0x1A), "a subframe uses the reserved type 13" },
            { "negative shift", BodyPatched(built, SecondFrame, built.Length, SecondFrameSubframes + 182, 0xD3), "a subframe uses the negative prediction shift -6" },
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Bad_streams_fail_with_a_message_that_names_the_file(string name, byte[] data, string message)
    {
        var error = Assert.Throws<AudioDecodeException>(() => decoder.Decode(name, data));

        Assert.StartsWith($"'{name}' ", error.Message);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Every_cut_of_a_stream_fails_cleanly()
    {
        var data = Fixture("stereo16-b1152.flac");
        // The step of 97 samples the possible cuts, starting with an empty stream and never
        // reaching the full length. A cut that falls between two frames must fail as well, because
        // STREAMINFO declares more samples than are left.
        for (var length = 0; length < data.Length; length += 97)
        {
            Assert.Throws<AudioDecodeException>(() => decoder.Decode("cut.flac", data[..length]));
        }
    }

    /// <summary>
    /// Random bits flipped in the hand-built frames with their checksums made good again, so that the
    /// damage reaches the subframe parser: each stream either decodes to in-range samples or fails cleanly.
    /// </summary>
    [Fact]
    public void Damage_behind_valid_checksums_never_escapes_as_anything_but_a_decode_error()
    {
        var data = Fixture(HandBuilt);
        // The fixed seed makes each run try the same damage, so a failure can be repeated.
        var random = new Random(11);
        var failures = 0;
        for (var trial = 0; trial < 2000; trial++)
        {
            // Each frame as its start, end and header length before the CRC-8.
            var (start, end, header) = trial % 2 == 0 ? (FirstFrame, SecondFrame, 6) : (SecondFrame, data.Length, 7);
            // The upper bound leaves out the frame's last two bytes, because the CRC-16 written
            // below would overwrite a flip there.
            var offset = random.Next(start, end - 2);
            var damaged = Flipped(data, offset, (byte)(1 << random.Next(8)));
            // A flip in the header needs a new CRC-8, or the header check would stop it before the
            // parser. A flip on the CRC-8 byte itself is left as it is and makes that check fail.
            if (offset < start + header) damaged[start + header] = FlacCrc.Crc8(damaged.AsSpan(start, header));
            WithCrc16(damaged, start, end);
            try
            {
                var clip = decoder.Decode("damaged.flac", damaged);
                // Damage that still decodes gives wrong samples, so only their range can be
                // checked.
                Assert.All(clip.AllSamples(), s => Assert.InRange(s, -1f, 1f));
            }
            catch (AudioDecodeException error)
            {
                Assert.StartsWith("'damaged.flac' ", error.Message);
                failures++;
            }
        }

        // Both outcomes must occur: with no failures, or with nothing but failures, the trials
        // would not have exercised both paths.
        Assert.InRange(failures, 1, 1999);
    }

    /// <summary>
    /// Reads from the test's output folder, so a new fixture has to be copied there by the build.
    /// </summary>
    private static byte[] Fixture(string file) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "audio", "flac", file));

    /// <summary>
    /// The expected floats come from WavDecoder, so both decoders must scale samples in the same
    /// way.
    /// </summary>
    private static float[] Reference(string fixture) => new WavDecoder().Decode(fixture + ".wav", Fixture(fixture + ".wav")).AllSamples();

    private static byte[] Flipped(byte[] data, int offset, byte mask)
    {
        // The cases in Broken share their source arrays, so the flip must go into a copy.
        var copy = (byte[])data.Clone();
        copy[offset] ^= mask;
        return copy;
    }

    private static byte[] WithPacked(byte[] data, ulong packed)
    {
        // Offset 18 is the 8 bytes before STREAMINFO's content plus its 10 bytes of block and
        // frame sizes.
        var copy = (byte[])data.Clone();
        BinaryPrimitives.WriteUInt64BigEndian(copy.AsSpan(18), packed);
        return copy;
    }

    private static byte[] WithChannels(byte[] data, int channels)
    {
        var packed = BinaryPrimitives.ReadUInt64BigEndian(data.AsSpan(18));
        // The channel field is three bits wide, sits above 36 bits of length and 5 of sample size,
        // hence the shift by 41, and stores the count less one: 1 channel is written as 0.
        return WithPacked(data, (packed & ~(7UL << 41)) | ((ulong)(channels - 1) << 41));
    }

    /// <summary>
    /// The length must fit in 36 bits, or it would spill into the sample size. The largest,
    /// 0xF_FFFF_FFFF, is 68719476735.
    /// </summary>
    private static byte[] WithLength(byte[] data, ulong samples) =>
        WithPacked(data, (BinaryPrimitives.ReadUInt64BigEndian(data.AsSpan(18)) & ~0xF_FFFF_FFFFUL) | samples);

    /// <summary>The hand-built stream with one byte of its first frame's header replaced and both checksums made good again.</summary>
    private static byte[] HeaderPatched(byte[] data, int index, byte value)
    {
        var copy = (byte[])data.Clone();
        copy[FirstFrame + index] = value;
        // The first frame's header is six bytes and its CRC-8.
        copy[FirstFrame + 6] = FlacCrc.Crc8(copy.AsSpan(FirstFrame, 6));
        // The CRC-16 covers the header and its CRC-8 too, so it has to be computed last.
        return WithCrc16(copy, FirstFrame, SecondFrame);
    }

    /// <summary>
    /// The offset counts from the start of the stream, not of the frame. It must lie behind the
    /// frame's header, since the CRC-8 is not recomputed here.
    /// </summary>
    private static byte[] BodyPatched(byte[] data, int frameStart, int frameEnd, int offset, byte value)
    {
        var copy = (byte[])data.Clone();
        copy[offset] = value;
        return WithCrc16(copy, frameStart, frameEnd);
    }

    /// <summary>
    /// Writes into the array it is given and returns the same one, so callers pass a copy. The
    /// checksum covers the frame from its first header byte up to its last two bytes, where it is
    /// stored big-endian.
    /// </summary>
    private static byte[] WithCrc16(byte[] data, int frameStart, int frameEnd)
    {
        BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(frameEnd - 2), FlacCrc.Crc16(data.AsSpan(frameStart, frameEnd - 2 - frameStart)));
        return data;
    }
}
