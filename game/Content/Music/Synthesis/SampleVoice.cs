/*
 * Adds a mono sample array to the stereo buffers, with both channel gains fixed at construction
 * and position carrying playback from one call to the next.
 */
using System.Runtime.CompilerServices;

namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>Plays a rendered mono one-shot at the note's velocity and pan.</summary>
internal sealed class SampleVoice : Voice
{
    private readonly float[] samples;
    private readonly float leftGain;
    private readonly float rightGain;
    private int position;

    public SampleVoice(float[] samples, in NoteEvent note, float level)
        : base(note.Start)
    {
        this.samples = samples;
        var (l, r) = PanGains(note.Pan);
        leftGain = l * note.Velocity * level;
        rightGain = r * note.Velocity * level;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override bool Render(float[] left, float[] right, int offset, int count)
    {
        // With 100 samples left and a count of 256, only 100 are mixed and the rest of both
        // buffers stays untouched.
        var n = Math.Min(count, samples.Length - position);
        for (var i = 0; i < n; i++)
        {
            var s = samples[position + i];
            left[offset + i] += s * leftGain;
            right[offset + i] += s * rightGain;
        }
        position += n;
        // Already false when the last sample falls exactly on the block's end.
        return position < samples.Length;
    }
}
