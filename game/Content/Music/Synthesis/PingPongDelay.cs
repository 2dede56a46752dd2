using System.Runtime.CompilerServices;

namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>A tempo-synced echo that bounces between left and right, darker with every repeat.</summary>
internal sealed class PingPongDelay(int delaySamples, float feedback, int sampleRate)
{
    private readonly float[] left = new float[Math.Max(1, delaySamples)];
    private readonly float[] right = new float[Math.Max(1, delaySamples)];
    private OnePoleFilter tone = new(3500, sampleRate);
    private int position;

    /// <summary>Turns the mono send in <paramref name="sendLeft"/> into a stereo echo in both arrays.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(float[] sendLeft, float[] sendRight, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var outLeft = left[position];
            var outRight = right[position];
            left[position] = tone.LowPass(sendLeft[i] + outRight * feedback);
            right[position] = outLeft * feedback;
            if (++position == left.Length) position = 0;
            sendLeft[i] = outLeft;
            sendRight[i] = outRight;
        }
    }
}
