/*
 * Turns a half-rate signal into one channel of full-rate reverb, overwriting the output. The combs
 * share one input, and the all-passes then rework their result in place, one after another. Blocks
 * must come in time order, since last carries over between calls.
 */
namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>One side of the <see cref="Reverb"/>: parallel combs into series all-passes, at half rate, interpolated back up.</summary>
internal sealed class ReverbSide
{
    private readonly CombFilter[] combs;
    private readonly AllpassFilter[] allpasses;
    private readonly float[] wet;
    private readonly float feedback;
    private readonly float damping;
    private float last;

    public ReverbSide(int[] combLengths, int[] allpassLengths, double scale, int spread, float feedback, float damping, int size)
    {
        combs = combLengths.Select(l => new CombFilter((int)((l + spread) * scale))).ToArray();
        allpasses = allpassLengths.Select(l => new AllpassFilter((int)((l + spread) * scale))).ToArray();
        wet = new float[size];
        this.feedback = feedback;
        this.damping = damping;
    }

    public void Process(float[] input, int half, float[] output, int count)
    {
        var w = wet.AsSpan(0, half);
        w.Clear();
        foreach (var comb in combs) comb.Process(input.AsSpan(0, half), w, feedback, damping);
        foreach (var allpass in allpasses) allpass.Process(w);
        // Back to the full rate by linear interpolation.
        for (var j = 0; j < half; j++)
        {
            var i = 2 * j;
            // Midway between the previous half-rate value and this one; without last, the first
            // sample of a block would ignore the block before.
            output[i] = 0.5f * (last + w[j]);
            // With count 5, half is 3 and the final pass writes only output[4].
            if (i + 1 < count) output[i + 1] = w[j];
            last = w[j];
        }
    }
}
