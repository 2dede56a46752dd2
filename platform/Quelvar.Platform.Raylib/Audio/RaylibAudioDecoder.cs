using Quelvar.Platform.Audio;
using RaylibApi = Raylib_cs.Raylib;

namespace Quelvar.Platform.Raylib.Audio;

/// <summary>
/// Decodes OGG Vorbis, MP3 and WAV through raylib into a clip of 16-bit samples. The format is told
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
            var decoded = (long)wave.SampleCount;
            var (skip, keep) = fileType == ".mp3" && Mp3Gapless.Read(data) is { } gapless ? gapless.Within(decoded) : (0, decoded);
            if (keep * channels > Array.MaxLength) throw new AudioDecodeException($"'{name}' is too long to hold in memory.");

            var count = keep * channels;
            if (wave.SampleSize == 32 && count > 0)
            {
                // Float waves (MP3) are narrowed in place to 16 bits at the front of raylib's buffer,
                // which then gives its other half back: a long song is never held as floats and as
                // 16-bit samples at once. Each sample is read before anything is written over it.
                var narrowed = (short*)wave.Data;
                var floats = (float*)wave.Data + skip * channels;
                for (long i = 0; i < count; i++) narrowed[i] = PcmBuffer.Quantize(floats[i]);
                var shrunk = RaylibApi.MemRealloc(wave.Data, (uint)(count * sizeof(short)));
                if (shrunk is not null) wave.Data = shrunk;
                (skip, wave.SampleSize) = (0, 16);
            }

            // Only the frames kept are copied, straight from raylib's buffer into the clip's storage.
            var samples = new PcmBuffer((int)keep, channels);
            try
            {
                var target = samples.GetSpan(0, (int)keep);
                if (wave.SampleSize == 16) new ReadOnlySpan<short>((short*)wave.Data + skip * channels, target.Length).CopyTo(target);
                else CopyConverted(name, wave, skip * channels, target);
                return new AudioClip(name, samples, (int)wave.SampleRate);
            }
            catch
            {
                samples.Dispose();
                throw;
            }
        }
        finally
        {
            if (wave.Data is not null) RaylibApi.UnloadWave(wave);
            Window.NativeEnvironment.TrimNativeHeap();
        }
    }

    private static unsafe void CopyConverted(string name, Raylib_cs.Wave wave, long skip, Span<short> target)
    {
        var decoded = RaylibApi.LoadWaveSamples(wave);
        if (decoded is null) throw new AudioDecodeException($"'{name}' could not be converted to samples.");
        try
        {
            PcmBuffer.Quantize(new ReadOnlySpan<float>(decoded + skip, target.Length), target);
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
