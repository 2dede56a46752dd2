using Quelvar.Platform.Audio;

namespace Quelvar.Testing;

public static class ClipSamples
{
    /// <summary>Every sample of the clip, interleaved, as floats.</summary>
    public static float[] AllSamples(this AudioClip clip)
    {
        var samples = new float[(long)clip.FrameCount * clip.Channels];
        clip.GetData(samples, 0);
        return samples;
    }
}
