using System.Numerics;

namespace Quelvar.Online.Server.Storage;

/// <summary>
/// Buckets of score values whose per-board counts give a player's rank without counting every row
/// ahead. A fine bucket holds one value below 1024 and 1/512 of an octave above; 512 fine buckets
/// make one coarse bucket. A rank then sums at most 46 coarse counts, at most 511 fine counts and
/// the rows ahead inside the player's own fine bucket.
/// </summary>
internal static class ScoreBuckets
{
    public const int FinePerCoarse = 512;
    private const int SubBucketBits = 9;

    public static long Fine(long value)
    {
        if (value < 2 * FinePerCoarse)
        {
            return Math.Max(value, 0);
        }

        var shift = BitOperations.Log2((ulong)value) - SubBucketBits;
        return (long)shift * FinePerCoarse + (value >> shift);
    }

    public static long Coarse(long fine) => fine / FinePerCoarse;

    /// <summary>The smallest value of the fine bucket after <paramref name="fine"/>; every value of the bucket is below it.</summary>
    public static long NextFineStart(long fine)
    {
        var next = fine + 1;
        if (next < 2 * FinePerCoarse)
        {
            return next;
        }

        var shift = (int)(next / FinePerCoarse) - 1;
        var top = next - (long)shift * FinePerCoarse;
        return shift >= 54 ? long.MaxValue : top << shift;
    }
}
