/*
 * Builds repeatable clips in memory for the audio tests and reads clips back as floats, so that
 * expected values can be computed from known samples.
 */
using Quelvar.Platform.Audio;

namespace Quelvar.Platform.Tests.Audio;

/// <summary>Generated clips: every channel gets its own sine (frequency 0 gives silence).</summary>
internal static class TestClips
{
    public static AudioClip Sine(int sampleRate, double seconds, float amplitude, params double[] frequencies)
    {
        var channels = frequencies.Length;
        var frames = (int)Math.Round(sampleRate * seconds);
        var samples = new float[frames * channels];
        for (var i = 0; i < frames; i++)
        {
            for (var c = 0; c < channels; c++)
            {
                // Samples are interleaved by frame: in a stereo clip, frame 3 of channel 1 lands
                // at index 3 * 2 + 1 = 7.
                samples[i * channels + c] = amplitude * (float)Math.Sin(2 * Math.PI * frequencies[c] * i / sampleRate);
            }
        }

        return new AudioClip("sine", samples, channels, sampleRate);
    }

    /// <summary>Every sample of the clip, interleaved, as floats.</summary>
    public static float[] AllSamples(this AudioClip clip)
    {
        // The product is taken as long so that it cannot overflow int before the array is
        // allocated.
        var samples = new float[(long)clip.FrameCount * clip.Channels];
        clip.GetData(samples, 0);
        return samples;
    }

    /// <summary>
    /// Makes a mono clip of values from -1 up to but not including 1. The same seed gives the same
    /// samples, so a failing comparison can be repeated.
    /// </summary>
    public static AudioClip Noise(int sampleRate, double seconds, int seed)
    {
        var random = new Random(seed);
        var samples = new float[(int)Math.Round(sampleRate * seconds)];
        for (var i = 0; i < samples.Length; i++) samples[i] = (float)(random.NextDouble() * 2 - 1);
        return new AudioClip("noise", samples, 1, sampleRate);
    }
}
