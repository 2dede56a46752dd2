using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace Quelvar.Platform.Audio;

/// <summary>
/// Interleaved 16-bit samples in native memory, the storage of a clip: half the size of floats,
/// and off the managed heap, so a long song's memory goes back to the system the moment it is
/// freed instead of staying committed to the collector. The maker fills it (<see cref="GetSpan"/>)
/// and hands it to an <see cref="AudioClip"/>, or disposes it if it is not used. Whoever reads it
/// holds a reference; the memory is freed when the last reference is released, so nothing can read
/// it after it is gone. A buffer nobody released is freed when it is collected.
/// </summary>
public sealed unsafe class PcmBuffer : IDisposable
{
    private short* data;
    private int references = 1;
    private int makerReleased;

    static PcmBuffer() => NativeHeap.MapLargeBlocks();

    /// <summary>A buffer of <paramref name="frames"/> frames of silence.</summary>
    public PcmBuffer(int frames, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        if ((long)frames * channels > Array.MaxLength) throw new ArgumentOutOfRangeException(nameof(frames), frames, "Too many samples for one clip.");
        Channels = channels;
        FrameCount = frames;
        data = (short*)NativeMemory.AllocZeroed((nuint)Math.Max(1L, (long)frames * channels), sizeof(short));
    }

    ~PcmBuffer() => Free();

    public int Channels { get; }

    public int FrameCount { get; private set; }

    /// <summary>Whether the samples are still in memory.</summary>
    public bool IsAlive => Volatile.Read(ref references) > 0;

    /// <summary>
    /// The samples of <paramref name="frames"/> frames from <paramref name="startFrame"/> on, to fill or read.
    /// Valid while the caller holds a reference: the maker until it hands the buffer over, a reader until it releases.
    /// </summary>
    public Span<short> GetSpan(int startFrame, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(startFrame);
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(frames, FrameCount - startFrame);
        ObjectDisposedException.ThrowIf(!IsAlive, this);
        return new Span<short>(data + (long)startFrame * Channels, frames * Channels);
    }

    /// <summary>The 16-bit sample nearest to <paramref name="sample"/>, a float in [-1, 1]; louder ones are held to the range.</summary>
    public static short Quantize(float sample) =>
        (short)Math.Clamp(MathF.Round(sample * 32768f), short.MinValue, short.MaxValue);

    /// <summary>The 16-bit sample nearest to an integer sample of <paramref name="bits"/> bits (4 to 32); narrower ones are scaled up.</summary>
    public static short Narrow(long sample, int bits) => bits <= 16
        ? (short)Math.Clamp(sample << (16 - bits), short.MinValue, short.MaxValue)
        : (short)Math.Clamp((sample + (1L << (bits - 17))) >> (bits - 16), short.MinValue, short.MaxValue);

    /// <summary>Converts <paramref name="source"/> sample by sample into <paramref name="destination"/>, which is as long.</summary>
    public static void Quantize(ReadOnlySpan<float> source, Span<short> destination)
    {
        if (destination.Length < source.Length) throw new ArgumentException("The destination is shorter than the source.", nameof(destination));
        for (var i = 0; i < source.Length; i++) destination[i] = Quantize(source[i]);
    }

    /// <summary>Gives up the maker's reference to a buffer that was never handed to a clip. A second call does nothing.</summary>
    [SuppressMessage("Usage", "CA1816", Justification = "Readers may still hold the samples; the last release frees them, and the finalizer then finds nothing to free.")]
    public void Dispose()
    {
        if (Interlocked.Exchange(ref makerReleased, 1) == 0) Release();
    }

    /// <summary>A clip takes over the maker's reference; a buffer is handed over once, and not after it was disposed.</summary>
    internal void HandOver()
    {
        if (Interlocked.Exchange(ref makerReleased, 1) != 0) throw new InvalidOperationException("This sample buffer was disposed or already belongs to a clip.");
    }

    /// <summary>Grows or shrinks the buffer to <paramref name="frames"/>; frames added are silence. Only the maker resizes, before handing it over.</summary>
    internal void Resize(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        if ((long)frames * Channels > Array.MaxLength) throw new ArgumentOutOfRangeException(nameof(frames), frames, "Too many samples for one clip.");
        ObjectDisposedException.ThrowIf(!IsAlive, this);
        var samples = Math.Max(1L, (long)frames * Channels);
        // Large blocks are mapped pages: realloc moves or trims them without a copy of the samples.
        data = (short*)NativeMemory.Realloc(data, (nuint)(samples * sizeof(short)));
        if (frames > FrameCount) new Span<short>(data + (long)FrameCount * Channels, (frames - FrameCount) * Channels).Clear();
        FrameCount = frames;
    }

    /// <summary>Takes a reference for a reader; false when the samples are already freed.</summary>
    internal bool TryRetain()
    {
        var count = Volatile.Read(ref references);
        while (count > 0)
        {
            var seen = Interlocked.CompareExchange(ref references, count + 1, count);
            if (seen == count) return true;
            count = seen;
        }

        return false;
    }

    /// <summary>Gives back a reference; the last one frees the samples.</summary>
    internal void Release()
    {
        var count = Interlocked.Decrement(ref references);
        if (count == 0) Free();
        else if (count < 0)
        {
            throw new InvalidOperationException("A sample buffer was released more often than it was retained.");
        }
    }

    /// <summary>
    /// Reads <paramref name="destination"/>.Length samples from frame <paramref name="startFrame"/> on as
    /// floats in [-1, 1); samples outside the buffer read as silence. The caller holds a reference.
    /// </summary>
    internal void Read(long startFrame, Span<float> destination)
    {
        var (skip, from, count) = Overlap(startFrame, destination.Length);
        destination[..skip].Clear();
        var source = new ReadOnlySpan<short>(data + from, count);
        var target = destination.Slice(skip, count);
        for (var i = 0; i < source.Length; i++) target[i] = source[i] * (1f / 32768f);
        destination[(skip + count)..].Clear();
    }

    /// <summary>As <see cref="Read(long, Span{float})"/>, the samples as they are stored.</summary>
    internal void Read(long startFrame, Span<short> destination)
    {
        var (skip, from, count) = Overlap(startFrame, destination.Length);
        destination[..skip].Clear();
        new ReadOnlySpan<short>(data + from, count).CopyTo(destination.Slice(skip, count));
        destination[(skip + count)..].Clear();
    }

    /// <summary>The samples as stored, for a reader holding a reference and reading within the buffer.</summary>
    internal short* Pointer => data;

    // Where a read of `length` samples from a frame meets the buffer: samples before it, first sample index, samples inside.
    private (int Skip, long From, int Count) Overlap(long startFrame, int length)
    {
        var total = (long)FrameCount * Channels;
        var first = startFrame * Channels;
        var skip = (int)Math.Clamp(-first, 0, length);
        var from = first + skip;
        var count = (int)Math.Clamp(total - from, 0, length - skip);
        return (skip, Math.Min(from, total), count);
    }

    private void Free()
    {
        var block = data;
        data = null;
        if (block is not null) NativeMemory.Free(block);
    }
}
