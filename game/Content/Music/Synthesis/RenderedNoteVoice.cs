using System.Runtime.CompilerServices;

namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>Replays a <see cref="RenderedNote"/> at a gain.</summary>
internal sealed class RenderedNoteVoice(RenderedNote note, int start, float gain) : Voice(start)
{
    private int position;

    public override bool Render(float[] left, float[] right, int offset, int count)
    {
        var n = Math.Min(count, note.Left.Length - position);
        MixMath.Add(left.AsSpan(offset, n), note.Left.AsSpan(position, n), gain);
        MixMath.Add(right.AsSpan(offset, n), note.Right.AsSpan(position, n), gain);
        position += n;
        return position < note.Left.Length;
    }
}
