namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>
/// A stereo room: per side, eight parallel damped combs into four all-passes; the right side's
/// delays are a little longer, which is what makes the room wide. The room runs at half the sample
/// rate: its tail is damped far below that band anyway, and it costs a quarter as much.
/// </summary>
internal sealed class Reverb
{
    private const int RightSpread = 23;
    private static readonly int[] combLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] allpassLengths = [556, 441, 341, 225];
    private readonly ReverbSide left;
    private readonly ReverbSide right;
    private readonly float[] input;

    public Reverb(int sampleRate, int blockSize, float roomSize, float damping)
    {
        var scale = sampleRate / 2 / 44100.0;
        var feedback = 0.7f + 0.28f * Math.Clamp(roomSize, 0, 1);
        var damp = 0.4f * Math.Clamp(damping, 0, 1);
        left = new ReverbSide(combLengths, allpassLengths, scale, 0, feedback, damp, blockSize / 2 + 1);
        right = new ReverbSide(combLengths, allpassLengths, scale, RightSpread, feedback, damp, blockSize / 2 + 1);
        input = new float[blockSize / 2 + 1];
    }

    /// <summary>Turns the mono send into the room's stereo answer.</summary>
    public void Process(float[] send, float[] outLeft, float[] outRight, int count, ParallelOptions workers)
    {
        var half = (count + 1) / 2;
        for (var j = 0; j < half; j++)
        {
            var a = send[2 * j];
            var b = 2 * j + 1 < count ? send[2 * j + 1] : a;
            input[j] = (a + b) * 0.5f * 0.015f;
        }
        Parallel.Invoke(
            workers,
            () => left.Process(input, half, outLeft, count),
            () => right.Process(input, half, outRight, count));
    }
}
