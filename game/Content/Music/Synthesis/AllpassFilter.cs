/*
 * Runs blocks of samples in place through a circular delay line of `length` samples, feeding half
 * of each delayed sample back in. The line and its position persist between calls, so consecutive
 * blocks continue one signal.
 */
using System.Runtime.CompilerServices;

namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>Schroeder all-pass: diffuses the reverb's echoes without colouring them.</summary>
internal sealed class AllpassFilter(int length)
{
    private readonly float[] buffer = new float[length];
    private int position;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> samples)
    {
        var line = buffer;
        var p = position;
        for (var i = 0; i < samples.Length; i++)
        {
            var delayed = line[p];
            line[p] = samples[i] + delayed * 0.5f;
            if (++p == line.Length) p = 0;
            // `samples[i]` still holds the dry input here, so the line must be written first.
            samples[i] = delayed - samples[i];
        }
        position = p;
    }
}
