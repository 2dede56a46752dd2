using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Assets.Scripts.Content.Music.Synthesis;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Storage;

namespace Assets.Scripts.Content.Music;

/// <summary>
/// Renders of the built-in tracks kept on disk as 16-bit PCM, one file per track, so a track is
/// rendered once and later only read back. A file names the render it holds by a key that changes
/// with anything that would change the sound (the track's plan, the synthesiser's version); a file
/// that is missing, cut short, damaged or of another key is not used, and the fresh render replaces it.
/// A clip keeps 16-bit samples too, so a track sounds exactly the same rendered or read back, and
/// the file is read in chunks straight into the clip's own storage.
/// </summary>
internal sealed class RenderCache(string folder)
{
    private const int KeySize = 32;
    private const int FormatVersion = 1;
    private const int HeaderSize = 4 + 4 + 4 + 4 + 8 + 8 + KeySize;
    private const int ChecksumOffset = 24;
    private const int ChunkFrames = 16384;
    private static ReadOnlySpan<byte> Magic => "FWPC"u8;
    private int warned;

    /// <summary>A key over everything the render of <paramref name="plan"/> depends on.</summary>
    public static byte[] KeyOf(RenderPlan plan)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var number = new byte[4];
        void Int(int value)
        {
            BinaryPrimitives.WriteInt32LittleEndian(number, value);
            hash.AppendData(number);
        }

        void Float(float value) => Int(BitConverter.SingleToInt32Bits(value));
        void Text(string value)
        {
            Int(value.Length);
            hash.AppendData(Encoding.UTF8.GetBytes(value));
        }

        Int(TrackSynthesizer.Version);
        Text(plan.Name);
        Int(plan.SampleRate);
        Int(plan.LoopLength);
        Int(plan.DelaySamples);
        Float(plan.DelayFeedback);
        Float(plan.RoomSize);
        Float(plan.RoomDamping);
        Float(plan.ReverbLevel);
        Float(plan.DuckRelease);
        foreach (var part in plan.Parts)
        {
            Text(part.Name);
            // An instrument is a record of numbers and names: its printed form lists every setting.
            Text(string.Create(CultureInfo.InvariantCulture, $"{part.Instrument}"));
            Float(part.Volume);
            Float(part.Reverb);
            Float(part.Delay);
            Float(part.Duck);
            Int(part.TriggersDucking ? 1 : 0);
            Int(part.Notes.Length);
            foreach (var note in part.Notes)
            {
                Int(note.Start);
                Int(note.Length);
                Float(note.Pitch);
                Float(note.Velocity);
                Float(note.Pan);
                Int((int)note.Seed);
            }
        }

        return hash.GetHashAndReset();
    }

    public string PathOf(string trackId) => Path.Combine(folder, trackId + ".pcm");

    /// <summary>Whether a file of this key is stored for the track (its header and length only are checked).</summary>
    public bool Holds(string trackId, ReadOnlySpan<byte> key)
    {
        try
        {
            using var file = OpenRead(trackId);
            return file is not null && ReadHeader(file, key, out _, out _, out _, out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The stored render of this key, read in chunks straight into the clip's samples; null when there is no usable one.</summary>
    public AudioClip? TryLoad(string trackId, string name, ReadOnlySpan<byte> key)
    {
        PcmBuffer? samples = null;
        try
        {
            using var file = OpenRead(trackId);
            if (file is null) return null;
            if (!ReadHeader(file, key, out var channels, out var rate, out var frames, out var checksum)) return Discarded(trackId);
            samples = new PcmBuffer(frames, channels);
            var sum = new Checksum();
            for (var done = 0; done < frames; done += ChunkFrames)
            {
                var chunk = samples.GetSpan(done, Math.Min(ChunkFrames, frames - done));
                var bytes = MemoryMarshal.AsBytes(chunk);
                if (file.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false) < bytes.Length) return Discarded(trackId);
                if (!BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(chunk, chunk);
                sum.Add(chunk);
            }

            if (sum.Value != checksum) return Discarded(trackId);
            var clip = new AudioClip(name, samples, rate);
            samples = null;
            return clip;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WarnOnce($"Music cache: cannot read '{PathOf(trackId)}' ({e.Message}); the track is rendered instead.");
            return null;
        }
        finally
        {
            samples?.Dispose();
        }
    }

    /// <summary>
    /// Stores the samples of <paramref name="clip"/> under the track, replacing any older file as a
    /// whole; a folder that cannot be written is logged once and the game goes on without the cache.
    /// </summary>
    public void Store(string trackId, ReadOnlySpan<byte> key, AudioClip clip) =>
        Store(trackId, key, clip.Channels, clip.FrameCount, clip.SampleRate, Chunked(clip.Channels, clip.FrameCount, clip.GetData));

    /// <summary>As <see cref="Store(string, ReadOnlySpan{byte}, AudioClip)"/>, the samples of a render not made into a clip.</summary>
    public void Store(string trackId, ReadOnlySpan<byte> key, PcmBuffer samples, int sampleRate) =>
        Store(trackId, key, samples.Channels, samples.FrameCount, sampleRate, sink => sink(samples.GetSpan(0, samples.FrameCount)));

    /// <summary>
    /// As <see cref="Store(string, ReadOnlySpan{byte}, AudioClip)"/>, the samples written as they are made: <paramref name="make"/>
    /// hands every one of the <paramref name="frames"/> to its sink, in order. Nothing is stored if it throws.
    /// </summary>
    public void Store(string trackId, ReadOnlySpan<byte> key, int channels, int frames, int sampleRate, Action<SampleSink> make)
    {
        var path = PathOf(trackId);
        var keyCopy = key.ToArray();
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.Write(path, stream => Write(stream, keyCopy, channels, frames, sampleRate, make));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WarnOnce($"Music cache: cannot write '{path}' ({e.Message}); the track will be rendered again next time.");
        }
    }

    private static Action<SampleSink> Chunked(int channels, int frames, SampleReader read) => sink =>
    {
        var chunk = ArrayPool<short>.Shared.Rent(ChunkFrames * channels);
        try
        {
            for (var done = 0; done < frames; done += ChunkFrames)
            {
                var samples = chunk.AsSpan(0, Math.Min(ChunkFrames, frames - done) * channels);
                read(samples, done);
                sink(samples);
            }
        }
        finally
        {
            ArrayPool<short>.Shared.Return(chunk);
        }
    };

    private static void Write(Stream stream, byte[] key, int channels, int frames, int sampleRate, Action<SampleSink> make)
    {
        Span<byte> header = stackalloc byte[HeaderSize];
        Magic.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], sampleRate);
        BinaryPrimitives.WriteInt64LittleEndian(header[16..], frames);
        key.CopyTo(header[32..]);
        stream.Write(header);
        var sum = new Checksum();
        var written = 0L;
        make(samples =>
        {
            sum.Add(samples);
            written += samples.Length;
            WriteLittleEndian(stream, samples);
        });
        if (written != (long)frames * channels) throw new InvalidOperationException($"the render made {written} samples, not {(long)frames * channels}");

        // The checksum, known only now, goes into its place in the header.
        BinaryPrimitives.WriteUInt64LittleEndian(header, sum.Value);
        stream.Position = ChecksumOffset;
        stream.Write(header[..8]);
    }

    private static void WriteLittleEndian(Stream stream, ReadOnlySpan<short> samples)
    {
        if (BitConverter.IsLittleEndian)
        {
            stream.Write(MemoryMarshal.AsBytes(samples));
            return;
        }

        var swapped = ArrayPool<short>.Shared.Rent(samples.Length);
        try
        {
            BinaryPrimitives.ReverseEndianness(samples, swapped);
            stream.Write(MemoryMarshal.AsBytes(swapped.AsSpan(0, samples.Length)));
        }
        finally
        {
            ArrayPool<short>.Shared.Return(swapped);
        }
    }

    private static bool ReadHeader(FileStream file, ReadOnlySpan<byte> key, out int channels, out int rate, out int frames, out ulong checksum)
    {
        channels = rate = frames = 0;
        checksum = 0;
        Span<byte> header = stackalloc byte[HeaderSize];
        if (file.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false) < HeaderSize) return false;
        if (!header[..4].SequenceEqual(Magic) || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != FormatVersion) return false;
        if (!header.Slice(32, KeySize).SequenceEqual(key)) return false;
        channels = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        rate = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
        var frameCount = BinaryPrimitives.ReadInt64LittleEndian(header[16..]);
        checksum = BinaryPrimitives.ReadUInt64LittleEndian(header[ChecksumOffset..]);
        if (channels is < 1 or > 8 || rate < 1 || frameCount < 1 || frameCount * channels > Array.MaxLength) return false;
        frames = (int)frameCount;
        return file.Length == HeaderSize + frameCount * channels * 2;
    }

    private FileStream? OpenRead(string trackId)
    {
        try
        {
            // No buffer of the stream's own: the samples are read in large chunks anyway.
            return new FileStream(PathOf(trackId), FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    private delegate void SampleReader(Span<short> destination, int startFrame);

    private AudioClip? Discarded(string trackId)
    {
        Log.Info($"Music cache: '{PathOf(trackId)}' is out of date or damaged; the track is rendered again.");
        return null;
    }

    private void WarnOnce(string message)
    {
        if (Interlocked.Exchange(ref warned, 1) == 0) Log.Warning(message);
    }

    // Catches a damaged file without the cost of a cryptographic hash over tens of megabytes.
    private struct Checksum
    {
        private ulong a;
        private ulong b;

        public readonly ulong Value => (b << 32) ^ a;

        public void Add(ReadOnlySpan<short> samples)
        {
            foreach (var sample in samples)
            {
                a += (ushort)sample + 1u;
                b += a;
            }
        }
    }
}
