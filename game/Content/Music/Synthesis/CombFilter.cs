using System.Runtime.CompilerServices;

namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>Feedback comb with a damped loop: the echo density of the reverb.</summary>
internal sealed class CombFilter(int length)
{
    private readonly float[] buffer = new float[length];
    private int position;
    private float store;

    /// <summary>Adds the comb's output for <paramref name="input"/> into <paramref name="output"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(ReadOnlySpan<float> input, Span<float> output, float feedback, float damping)
    {
        var line = buffer;
        var p = position;
        var s = store;
        for (var i = 0; i < input.Length; i++)
        {
            var delayed = line[p];
            s = delayed * (1 - damping) + s * damping;
            line[p] = input[i] + s * feedback;
            if (++p == line.Length) p = 0;
            output[i] += delayed;
        }
        position = p;
        store = s;
    }
}
