namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>
/// A synthesised note kept for replay, in blocks of <see cref="BlockSize"/> samples per channel:
/// small arrays, so thousands of cached notes never land on the large-object heap.
/// </summary>
internal sealed record RenderedNote(float[][] Left, float[][] Right)
{
    public const int BlockSize = 4096;

    public int Length => Left.Length * BlockSize;
}
