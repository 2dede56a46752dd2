/*
 * Checks WavDecoder against WAV files assembled byte by byte in memory. Wav joins a format chunk
 * from FormatBody, an optional extra chunk and the data chunk, and Riff puts the file header in
 * front. The theories take their cases from Formats, which pairs sample bytes with expected
 * floats, and Broken, which pairs bad files with message fragments. Decoded clips are read back
 * through AllSamples.
 */
using System.Buffers.Binary;
using System.Text;
using Quelvar.Platform.Audio;

namespace Quelvar.Platform.Tests.Audio;

public sealed class WavDecoderTests
{
    private static readonly WavDecoder decoder = new();

    /// <summary>
    /// Each case holds a format tag, a bit depth, four little-endian samples and their expected
    /// values. 8-bit samples are unsigned around 128, so 64 gives (64 - 128) / 128 = -0.5.
    /// Full-scale positive input stops at 32767 / 32768, the highest 16-bit value. In the rounding
    /// case one 16-bit step is 256, and halves go upwards: 128 gives 1 and 127 gives 0, while -128
    /// gives 0 and -129 gives -1.
    /// </summary>
    public static TheoryData<ushort, ushort, byte[], float[]> Formats() => new()
    {
        { 1, 8, [0, 128, 255, 64], [-1f, 0f, 127 / 128f, -0.5f] },
        { 1, 16, [0x00, 0x80, 0x00, 0x00, 0xFF, 0x7F, 0x00, 0x40], [-1f, 0f, 32767 / 32768f, 0.5f] },
        { 1, 24, [0x00, 0x00, 0x80, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0x7F, 0x00, 0x00, 0xC0], [-1f, 0f, 32767 / 32768f, -0.5f] },
        // Wider samples are rounded to the nearest 16-bit step.
        { 1, 24, [0x80, 0x00, 0x00, 0x7F, 0x00, 0x00, 0x80, 0xFF, 0xFF, 0x7F, 0xFF, 0xFF], [1 / 32768f, 0f, 0f, -1 / 32768f] },
        { 1, 32, [0, 0, 0, 0x80, 0, 0, 0, 0, 0, 0, 0, 0x40, 0, 0, 0, 0xC0], [-1f, 0f, 0.5f, -0.5f] },
        { 3, 32, Floats(0.25f, -0.75f, 1f, 0f), [0.25f, -0.75f, 32767 / 32768f, 0f] },
        { 3, 64, Doubles(0.125, -1, 0.5, 0), [0.125f, -1f, 0.5f, 0f] },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Pcm_and_float_samples_decode_to_16_bit_samples(ushort format, ushort bits, byte[] data, float[] expected)
    {
        // The plain and the extensible header describe the same samples, so both must decode
        // alike. Four samples in two channels make two frames.
        foreach (var extensible in new[] { false, true })
        {
            var clip = decoder.Decode("x.wav", Wav(format, 2, bits, 22050, data, extensible));
            Assert.Equal(2, clip.Channels);
            Assert.Equal(22050, clip.SampleRate);
            Assert.Equal(2, clip.FrameCount);
            Assert.Equal(expected, clip.AllSamples());
        }
    }

    [Fact]
    public void Chunks_before_the_data_are_skipped_with_their_padding_and_a_partial_last_frame_is_dropped()
    {
        // The LIST body is 16 bytes: 4 for INFO and 12 for INAM, whose 3-byte text takes a pad
        // byte. The data chunk has 5 bytes, so two 16-bit frames remain and 0x11 is dropped.
        var bytes = Wav(1, 1, 16, 8000, [0x00, 0x40, 0x00, 0xC0, 0x11], extraChunk: Chunk("LIST", [.. "INFO"u8, .. Chunk("INAM", "odd"u8.ToArray())]));
        var clip = decoder.Decode("mono.wav", bytes);
        Assert.Equal([0.5f, -0.5f], clip.AllSamples());
    }

    [Fact]
    public void A_streamed_file_with_an_open_ended_data_size_plays_what_is_there()
    {
        var bytes = Wav(1, 1, 16, 8000, [0x00, 0x40, 0x00, 0xC0]);
        // The data body is the last 4 bytes and its size field the 4 before them, hence Length -
        // 8. The largest uint marks an unknown size and must not count as truncation.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 8), uint.MaxValue);
        Assert.Equal([0.5f, -0.5f], decoder.Decode("stream.wav", bytes).AllSamples());
    }

    public static TheoryData<string, byte[], string> Broken()
    {
        // Cutting 100 bytes off the end leaves the declared size at 400, so the decoder has to
        // notice that only 300 follow.
        var truncated = Wav(1, 2, 16, 44100, new byte[400]);
        return new()
        {
            { "empty", [], "is not a RIFF/WAVE file" },
            { "text", Encoding.ASCII.GetBytes("RIFF....AVI LIST"), "is not a RIFF/WAVE file" },
            { "truncated", truncated[..^100], "is truncated: its data chunk declares 400 bytes but only 300 follow" },
            { "no data", [.. "RIFF"u8, 28, 0, 0, 0, .. "WAVE"u8, .. Chunk("fmt ", FormatBody(1, 2, 16, 44100, false))], "has no data chunk" },
            { "no format", [.. "RIFF"u8, 12, 0, 0, 0, .. "WAVE"u8, .. Chunk("data", new byte[4])], "has its data before its fmt chunk" },
            { "adpcm", Wav(2, 1, 4, 8000, new byte[8]), "uses format 2 with 4 bits, which is not supported" },
            { "12-bit", Wav(1, 1, 12, 8000, new byte[8]), "uses format 1 with 12 bits" },
            { "no channels", Wav(1, 0, 16, 8000, new byte[8]), "declares no channels" },
            { "short fmt", [.. "RIFF"u8, 20, 0, 0, 0, .. "WAVE"u8, .. Chunk("fmt ", new byte[8])], "fmt chunk that is too short" },
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Bad_files_fail_with_a_message_that_names_them(string name, byte[] bytes, string message)
    {
        var error = Assert.Throws<AudioDecodeException>(() => decoder.Decode(name, bytes));
        // The name given to Decode must appear in quotes, so that a user can tell which file
        // failed.
        Assert.Contains($"'{name}'", error.Message);
        Assert.Contains(message, error.Message);
    }

    private static byte[] Wav(ushort format, ushort channels, ushort bits, int rate, byte[] data, bool extensible = false, byte[]? extraChunk = null) =>
        Riff([.. Chunk("fmt ", FormatBody(format, channels, bits, rate, extensible)), .. extraChunk ?? [], .. Chunk("data", data)]);

    private static byte[] FormatBody(ushort format, ushort channels, ushort bits, int rate, bool extensible)
    {
        // The basic body is 16 bytes. The extensible one is 40, made of those 16, a 2-byte
        // extension size and the 22 bytes it counts.
        var body = new byte[extensible ? 40 : 16];
        BinaryPrimitives.WriteUInt16LittleEndian(body, extensible ? (ushort)0xFFFE : format);
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(2), channels);
        BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(4), rate);
        // Bytes per second, then bytes per frame: 22050 Hz stereo at 16 bits gives 88200 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(8), rate * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(14), bits);
        if (extensible)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(16), 22);
            // With the extensible tag 0xFFFE in front, the real format is held in the first two
            // bytes of the sub-format identifier at offset 24. The remaining extension bytes stay
            // zero.
            BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(24), format);
        }
        return body;
    }

    private static byte[] Riff(byte[] chunks)
    {
        var size = new byte[4];
        // The RIFF size counts what follows the field itself: the 4 bytes of WAVE plus the chunks.
        BinaryPrimitives.WriteInt32LittleEndian(size, chunks.Length + 4);
        return [.. "RIFF"u8, .. size, .. "WAVE"u8, .. chunks];
    }

    private static byte[] Chunk(string id, byte[] body)
    {
        var size = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(size, body.Length);
        // An odd body gets a zero pad byte to keep chunks on even offsets, but the size field
        // keeps the unpadded length.
        return [.. Encoding.ASCII.GetBytes(id), .. size, .. body, .. body.Length % 2 == 1 ? new byte[1] : []];
    }

    private static byte[] Floats(params float[] values) => values.SelectMany(BitConverter.GetBytes).ToArray();

    private static byte[] Doubles(params double[] values) => values.SelectMany(BitConverter.GetBytes).ToArray();
}
