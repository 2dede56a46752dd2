/*
 * Checks the decoder against WAV bytes built in memory and against encoded tone files from the
 * Fixtures folder. The good cases compare format, length, pitch and loudness of the resulting
 * clip, with Frequency measuring the pitch from the samples. The bad cases come from NotAudio and
 * must end in an AudioDecodeException that names the file. Wav writes the header by hand, so both
 * the expected samples and the truncated header are known exactly.
 */
using Quelvar.Platform.Audio;
using Quelvar.Platform.Raylib.Audio;
using Quelvar.Testing;
using System.Buffers.Binary;

namespace Quelvar.Platform.Raylib.Tests.Audio;

public class RaylibAudioDecoderTests
{
    private readonly RaylibAudioDecoder decoder = new();

    [Fact]
    public void DecodesWavBytesIntoFloatFrames()
    {
        // Six samples in two channels make three frames. Dividing by 32768 maps 16384 to 0.5 and
        // -32768 to exactly -1, while 32767 stays just below 1.
        short[] pcm = { 0, 16384, -16384, 32767, -32768, 8192 };
        var clip = decoder.Decode("made.wav", Wav(pcm, channels: 2, sampleRate: 8000));

        Assert.Equal("made.wav", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(3, clip.FrameCount);
        Assert.Equal(pcm.Select(s => s / 32768f), clip.AllSamples());
    }

    [Theory]
    [InlineData("tone.ogg", 1, 0.50)]
    [InlineData("tone.mp3", 1, 0.55)]
    [InlineData("tone.flac", 2, 0.50)]
    public void DecodesTheFixturesToTheirToneAndLength(string file, int channels, double seconds)
    {
        var clip = decoder.Decode(file, Fixture(file));

        Assert.Equal(channels, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        // Lossy formats may add or drop a little at the edges, so the length may differ by 0.03 s,
        // about 661 frames at 22050 Hz.
        Assert.InRange(clip.Length, seconds - 0.03, seconds + 0.03);
        Assert.InRange(Frequency(clip, 0), 430, 450);
        Assert.InRange(clip.AllSamples().Max(), 0.4f, 0.6f);
    }

    [Fact]
    public void AnMp3WithAnEncoderHeaderLosesItsDelayAndPaddingSoItsToneStartsAtOnceAndLoopsWhole()
    {
        // 0.5 s of a 440 Hz sine at 22050 Hz, encoded with a header frame giving delay 576 and padding 1071.
        var clip = decoder.Decode("gapless.mp3", Fixture("gapless.mp3"));

        // 0.5 s at 22050 Hz is 11025 frames. With delay and padding left in, the clip would have
        // 576 + 11025 + 1071 = 12672.
        Assert.Equal(11025, clip.FrameCount);
        // The tone must be audible within the first four samples and, below, still within the last
        // four; silence at either end would be heard as a gap when the clip loops.
        Assert.InRange(Array.FindIndex(clip.AllSamples(), s => MathF.Abs(s) > 0.01f), 0, 3);
        Assert.InRange(Array.FindLastIndex(clip.AllSamples(), s => MathF.Abs(s) > 0.01f), 11025 - 4, 11024);
        Assert.InRange(Frequency(clip, 0), 430, 450);
    }

    [Fact]
    public void FlacBehindAnId3TagIsDecodedAsFlac()
    {
        // An ID3v2 tag: a ten-byte header whose last four bytes give a body size of 16, then 16
        // zero bytes, so the FLAC data starts at offset 26. Such tags usually precede MP3 data, so
        // the prefix alone must not decide the format.
        byte[] tagged = [.. "ID3"u8, 4, 0, 0, 0, 0, 0, 16, .. new byte[16], .. Fixture("tone.flac")];

        var clip = decoder.Decode("tagged.flac", tagged);

        Assert.Equal(decoder.Decode("tone.flac", Fixture("tone.flac")).AllSamples(), clip.AllSamples());
    }

    public static TheoryData<string, byte[]> NotAudio()
    {
        var random = new byte[4096];
        // The fixed seed gives the same noise on each run, and the first byte is then set so that
        // the noise cannot begin with a known signature such as "OggS", "RIFF", "fLaC" or an MP3
        // sync byte.
        new Random(3).NextBytes(random);
        random[0] = 0x12;
        var ogg = Fixture("tone.ogg");
        // 24 bytes end right after the channel count, before the sample rate and the data chunk.
        var wavHeaderOnly = Wav(new short[64], 1, 8000)[..24];
        var garbageAfterMagic = "OggS"u8.ToArray().Concat(random).ToArray();
        return new TheoryData<string, byte[]>
        {
            { "empty.ogg", Array.Empty<byte>() },
            { "noise.mp3", random },
            { "text.wav", "this is not audio"u8.ToArray() },
            { "cut.ogg", ogg[..60] },
            { "bad.ogg", garbageAfterMagic },
            { "cut.wav", wavHeaderOnly },
            { "cut.flac", Fixture("tone.flac")[..4000] },
        };
    }

    [Theory]
    [MemberData(nameof(NotAudio))]
    public void BytesThatAreNotAudioGiveADecodeErrorNamingTheFile(string name, byte[] data)
    {
        var error = Assert.Throws<AudioDecodeException>(() => decoder.Decode(name, data));
        Assert.Contains($"'{name}'", error.Message);
    }

    /// <summary>Frequency from the upward zero crossings of one channel, away from the encoders' edges.</summary>
    private static double Frequency(AudioClip clip, int channel)
    {
        // Looks at the middle half of the clip; for 11025 frames that is frames 2756 to 8267.
        // Samples are interleaved, so frame i of a channel lies at i * Channels + channel.
        var crossings = new List<int>();
        var samples = clip.AllSamples();
        for (var i = clip.FrameCount / 4; i < clip.FrameCount * 3 / 4; i++)
        {
            var before = samples[(i - 1) * clip.Channels + channel];
            var now = samples[i * clip.Channels + channel];
            if (before < 0 && now >= 0) crossings.Add(i);
        }

        // n crossings enclose n - 1 periods. Crossings 50 frames apart at 22050 Hz, for example,
        // give 441 Hz. At least two crossings are needed for a meaningful result.
        return (crossings.Count - 1) * (double)clip.SampleRate / (crossings[^1] - crossings[0]);
    }

    private static byte[] Fixture(string file) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "audio", file));

    /// <summary>
    /// Builds a 16-bit PCM WAV file with the plain 44-byte header; the samples must already be
    /// interleaved.
    /// </summary>
    private static byte[] Wav(short[] pcm, int channels, int sampleRate)
    {
        var data = pcm.Length * 2;
        var bytes = new byte[44 + data];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the first 8 bytes, hence 36 plus the data: six samples give 12
        // data bytes, a size of 48 and a file of 56 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second, then bytes per frame: 8000 Hz in stereo gives 32000 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        for (var i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], pcm[i]);
        return bytes;
    }
}
