/*
 * Adds an already synthesised note to the caller's stereo buffers, resuming at its own position on
 * each call until the note's blocks run out.
 */
namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>Replays a <see cref="RenderedNote"/> at a gain.</summary>
internal sealed class RenderedNoteVoice(RenderedNote note, int start, float gain) : Voice(start)
{
    private int position;

    public override bool Render(float[] left, float[] right, int offset, int count)
    {
        var end = Math.Min(position + count, note.Length);
        while (position < end)
        {
            var block = position / RenderedNote.BlockSize;
            var within = position % RenderedNote.BlockSize;
            // Stops at the edge of the note's block: at position 4000 with 1000 wanted, 96 samples
            // come from block 0 and 904 from block 1.
            var n = Math.Min(end - position, RenderedNote.BlockSize - within);
            MixMath.Add(left.AsSpan(offset, n), note.Left[block].AsSpan(within, n), gain);
            MixMath.Add(right.AsSpan(offset, n), note.Right[block].AsSpan(within, n), gain);
            position += n;
            offset += n;
        }
        return position < note.Length;
    }
}
