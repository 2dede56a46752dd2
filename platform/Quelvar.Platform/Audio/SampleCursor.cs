using System.Runtime.CompilerServices;

namespace Quelvar.Platform.Audio;

/// <summary>
/// Walks one channel of a clip at a fixed step in frames, giving linearly interpolated samples.
/// Whole frames and the fraction are stepped apart, so the walk needs no conversions. Outside the
/// clip it reads silence; when looping it wraps from the last frame to the first.
/// </summary>
internal unsafe struct SampleCursor
{
    private readonly int channel;
    private readonly int channels;
    private readonly long frames;
    private readonly bool loop;
    private readonly long wholeStep;
    private readonly float fractionStep;
    private long index;
    private float fraction;

    public SampleCursor(AudioClip clip, int channel, bool loop, double position, double step)
    {
        this.channel = channel;
        this.loop = loop;
        channels = clip.Channels;
        frames = clip.FrameCount;
        wholeStep = (long)Math.Floor(step);
        fractionStep = (float)(step - wholeStep);
        index = (long)Math.Floor(position);
        fraction = (float)(position - index);
        if (loop && index >= frames) index -= frames;
    }

    /// <summary>The sample at the cursor, in 16-bit units, then one step on. <paramref name="samples"/> are the clip's samples, held by the caller.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(short* samples)
    {
        var value = 0f;
        if (index >= 0 && index < frames)
        {
            var at = samples + index * channels + channel;
            float here = at[0];
            float next = index + 1 < frames ? at[channels] : loop ? samples[channel] : 0;
            value = here + (next - here) * fraction;
        }

        index += wholeStep;
        fraction += fractionStep;
        if (fraction >= 1f)
        {
            fraction -= 1f;
            index++;
        }

        if (loop)
        {
            while (index >= frames) index -= frames;
        }

        return value;
    }
}
