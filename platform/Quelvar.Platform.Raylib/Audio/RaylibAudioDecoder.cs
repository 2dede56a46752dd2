using Quelvar.Platform.Audio;
using RaylibApi = Raylib_cs.Raylib;

namespace Quelvar.Platform.Raylib.Audio;

/// <summary>
/// Decodes OGG Vorbis, MP3 and WAV through raylib into a clip of float samples. The format is told
/// by the file's first bytes, not its name, and the bytes are handed over from memory, so no file
/// name ever reaches native code. Decoding needs neither a window nor a sound device. The raylib library shipped with the binding is built without
/// FLAC, so FLAC files go to the managed <see cref="FlacDecoder"/> instead. An MP3's encoder delay
/// and padding are cut off (<see cref="Mp3Gapless"/>), so it loops without a hole.
/// </summary>
public sealed class RaylibAudioDecoder : IAudioDecoder
{
    private readonly FlacDecoder flac = new();

    // Without a window nobody else has turned raylib's notes about every loaded wave down to warnings.
    static RaylibAudioDecoder() => RaylibApi.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);

    public unsafe AudioClip Decode(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length == 0) throw new AudioDecodeException($"'{name}' is empty.");
        var fileType = FileType(data) ?? throw new AudioDecodeException($"'{name}' is not OGG, MP3, WAV or FLAC audio.");
        if (fileType == ".flac") return flac.Decode(name, data);

        var wave = RaylibApi.LoadWaveFromMemory(fileType, data);
        try
        {
            if (!RaylibApi.IsWaveValid(wave))
            {
                throw new AudioDecodeException($"'{name}' looks like {fileType[1..].ToUpperInvariant()} audio but could not be decoded.");
            }

            var channels = (int)wave.Channels;
            // The binding names raylib's frame count SampleCount.
            var frames = (long)wave.SampleCount;
            if (frames * channels > Array.MaxLength) throw new AudioDecodeException($"'{name}' is too long to hold in memory.");

            var samples = new float[frames * channels];
            // Float and 16-bit waves (MP3, OGG, most WAV) are read in place: a converted native
            // copy would be another few hundred megabytes at the peak for a long song.
            if (wave.SampleSize == 32)
            {
                new ReadOnlySpan<float>(wave.Data, samples.Length).CopyTo(samples);
            }
            else if (wave.SampleSize == 16)
            {
                var pcm = new ReadOnlySpan<short>(wave.Data, samples.Length);
                for (var i = 0; i < pcm.Length; i++) samples[i] = pcm[i] / 32768f;
            }
            else
            {
                CopyConverted(name, wave, samples);
            }

            if (fileType == ".mp3" && Mp3Gapless.Read(data) is { } gapless) samples = gapless.Trim(samples, channels);
            return new AudioClip(name, samples, channels, (int)wave.SampleRate);
        }
        finally
        {
            if (wave.Data is not null) RaylibApi.UnloadWave(wave);
            Window.NativeEnvironment.TrimNativeHeap();
        }
    }

    private static unsafe void CopyConverted(string name, Raylib_cs.Wave wave, float[] samples)
    {
        var decoded = RaylibApi.LoadWaveSamples(wave);
        if (decoded is null) throw new AudioDecodeException($"'{name}' could not be converted to samples.");
        try
        {
            new ReadOnlySpan<float>(decoded, samples.Length).CopyTo(samples);
        }
        finally
        {
            RaylibApi.UnloadWaveSamples(decoded);
        }
    }

    /// <summary>The extension raylib expects for the container that the first bytes announce.</summary>
    internal static string? FileType(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 12 && (data[..4].SequenceEqual("RIFF"u8) || data[..4].SequenceEqual("RF64"u8)) && data[8..12].SequenceEqual("WAVE"u8)) return ".wav";
        if (data.Length >= 4 && data[..4].SequenceEqual("OggS"u8)) return ".ogg";
        if (FlacDecoder.MarkerOffset(data) >= 0) return ".flac";
        if (data.Length >= 3 && data[..3].SequenceEqual("ID3"u8)) return ".mp3";
        if (data.Length >= 2 && data[0] == 0xFF && (data[1] & 0xE0) == 0xE0) return ".mp3";
        return null;
    }
}
