using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quelvar.Platform.Audio.Flac;

/// <summary>
/// Reads a FLAC stream most significant bit first through a 64-bit cache. Reading past the end of
/// the data throws <see cref="InvalidDataException"/>, so a cut file can never be read out of bounds.
/// </summary>
internal sealed class FlacBitReader
{
    /// <summary>Largest field <see cref="Read"/> takes: a refill always leaves at least this many bits.</summary>
    public const int MaxFieldBits = 57;

    private readonly byte[] data;
    private int position;

    // The next unread bits, left-aligned. Below the count lie zeros or the stream's own next bits,
    // never anything else, which is what lets a refill OR whole words in.
    private ulong cache;
    private int count;

    public FlacBitReader(byte[] data) => this.data = data;

    /// <summary>The offset of the next unread byte; meaningful once the reader is byte-aligned.</summary>
    public int BytePosition => position - (count >> 3);

    public void Seek(int byteOffset)
    {
        position = byteOffset;
        cache = 0;
        count = 0;
    }

    public void AlignToByte() => Read(count & 7);

    /// <summary>An unsigned field of <paramref name="bits"/> bits, 0 to <see cref="MaxFieldBits"/>.</summary>
    public ulong Read(int bits)
    {
        if (count < bits)
        {
            Refill();
            if (count < bits) throw Truncated();
        }

        // Two shifts, so that a zero-bit field reads as zero instead of the whole cache.
        var value = cache >> 1 >> (63 - bits);
        cache <<= bits;
        count -= bits;
        return value;
    }

    /// <summary>A two's complement field of <paramref name="bits"/> bits.</summary>
    public long ReadSigned(int bits) => bits == 0 ? 0 : (long)(Read(bits) << (64 - bits)) >> (64 - bits);

    /// <summary>The number of zero bits before the next one bit, which is consumed too.</summary>
    public int ReadUnary(int limit, string what)
    {
        var zeros = 0;
        while (true)
        {
            if (count == 0)
            {
                Refill();
                if (count == 0) throw Truncated();
            }

            var leading = BitOperations.LeadingZeroCount(cache);
            if (leading < count)
            {
                zeros += leading;
                if (zeros > limit) throw new InvalidDataException($"{what} is out of range");
                cache = cache << leading << 1;
                count -= leading + 1;
                return zeros;
            }

            zeros += count;
            if (zeros > limit) throw new InvalidDataException($"{what} is out of range");
            cache = 0;
            count = 0;
        }
    }

    /// <summary>
    /// Fills <paramref name="destination"/> with Rice-coded values of parameter <paramref name="parameter"/>,
    /// folded back to signed. The usual short code is taken straight from the cache.
    /// </summary>
    public void ReadRice(Span<long> destination, int parameter)
    {
        // A residual must fit 32 bits, so its quotient is bounded by the parameter.
        var limit = (int)Math.Min(uint.MaxValue >> parameter, int.MaxValue);
        // The cache lives in locals across the loop; the fields are brought up to date around each slow step.
        var bits = cache;
        var available = count;
        for (var i = 0; i < destination.Length; i++)
        {
            if (available < 32) Refill(data, ref position, ref bits, ref available);

            var leading = BitOperations.LeadingZeroCount(bits);
            ulong folded;
            if (leading + parameter < available)
            {
                var rest = bits << leading << 1;
                folded = ((ulong)leading << parameter) | (rest >> 1 >> (63 - parameter));
                bits = rest << parameter;
                available -= leading + 1 + parameter;
            }
            else
            {
                cache = bits;
                count = available;
                folded = ((ulong)ReadUnary(limit, "a residual") << parameter) | Read(parameter);
                bits = cache;
                available = count;
            }

            destination[i] = (long)(folded >> 1) ^ -(long)(folded & 1);
        }

        cache = bits;
        count = available;
    }

    private void Refill() => Refill(data, ref position, ref cache, ref count);

    /// <summary>Tops the cache up to at least <see cref="MaxFieldBits"/> bits, or to the end of the data.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Refill(byte[] data, ref int position, ref ulong cache, ref int count)
    {
        if (position + 8 <= data.Length)
        {
            // Whole bytes are counted; the partial byte that also lands is loaded again next time.
            cache |= BinaryPrimitives.ReadUInt64BigEndian(data.AsSpan(position)) >> count;
            var bytes = (63 - count) >> 3;
            position += bytes;
            count += bytes << 3;
            return;
        }

        while (count <= 56 && position < data.Length)
        {
            cache |= (ulong)data[position++] << (56 - count);
            count += 8;
        }
    }

    private static InvalidDataException Truncated() => new("the data ends in the middle of a frame");
}
