namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>
/// A render's whole mix, kept in blocks of <see cref="BlockSize"/> floats: small arrays, where one
/// array the length of the track would be a large object.
/// </summary>
internal sealed class BlockedSamples
{
    /// <summary>A power of two, and even, so a block always holds whole stereo frames.</summary>
    public const int BlockSize = RenderedNote.BlockSize;
    private static readonly int Shift = System.Numerics.BitOperations.Log2(BlockSize);

    public BlockedSamples(int length)
    {
        Length = length;
        Blocks = new float[(length + BlockSize - 1) / BlockSize][];
        for (var b = 0; b < Blocks.Length; b++) Blocks[b] = new float[BlockSize];
    }

    public int Length { get; }

    public float[][] Blocks { get; }

    public float this[int index]
    {
        get => Blocks[index >> Shift][index & (BlockSize - 1)];
        set => Blocks[index >> Shift][index & (BlockSize - 1)] = value;
    }

    /// <summary>The samples of block <paramref name="b"/> that lie within the mix.</summary>
    public ReadOnlySpan<float> Block(int b) => Blocks[b].AsSpan(0, Math.Min(BlockSize, Length - b * BlockSize));
}
