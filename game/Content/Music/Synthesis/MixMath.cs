/*
 * Scales a buffer or adds a scaled one to another, in place. Both operations take whole vectors
 * while a full one still fits, then finish the remaining elements one at a time, so count need not
 * be a multiple of the vector width.
 */
using System.Numerics;

namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>Vectorised buffer arithmetic for the mixing stage, which runs once per sample of every part.</summary>
internal static class MixMath
{
    public static void Scale(float[] buffer, float gain, int count)
    {
        var span = buffer.AsSpan(0, count);
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var g = new Vector<float>(gain);
            // With 8 lanes and count 10, one vector covers 0 to 7 and the scalar loop does 8 and
            // 9; a count below 8 goes straight to the scalar loop.
            for (; i <= count - Vector<float>.Count; i += Vector<float>.Count)
                (new Vector<float>(span[i..]) * g).CopyTo(span[i..]);
        }
        for (; i < count; i++) span[i] *= gain;
    }

    /// <summary>destination += source × gain.</summary>
    public static void Add(float[] destination, float[] source, float gain, int count) =>
        Add(destination.AsSpan(0, count), source.AsSpan(0, count), gain);

    /// <summary>destination += source × gain, over the length of <paramref name="destination"/>.</summary>
    public static void Add(Span<float> destination, ReadOnlySpan<float> source, float gain)
    {
        // The source must be at least this long; a shorter one throws part way, with earlier
        // elements already changed.
        var count = destination.Length;
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var g = new Vector<float>(gain);
            for (; i <= count - Vector<float>.Count; i += Vector<float>.Count)
                (new Vector<float>(destination[i..]) + new Vector<float>(source[i..]) * g).CopyTo(destination[i..]);
        }
        for (; i < count; i++) destination[i] += source[i] * gain;
    }
}
