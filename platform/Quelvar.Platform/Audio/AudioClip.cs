namespace Quelvar.Platform.Audio;

/// <summary>
/// Decoded audio held in memory: interleaved 32-bit float samples in [-1, 1].
/// Playback, the play clock and the spectrum are all taken from these samples. A clip can be
/// made before its samples exist (rendered or decoded in the background); the first use of the
/// samples then waits for them.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> samples;

    public AudioClip(string name, float[] samples, int channels, int sampleRate)
        : this(name, channels, sampleRate, Validate(samples, channels))
    {
    }

    /// <summary>A clip whose samples come from <paramref name="load"/>, called once, on first use.</summary>
    public AudioClip(string name, int channels, int sampleRate, Func<float[]> load)
        : this(name, channels, sampleRate, new Lazy<float[]>(() => Validate(load(), channels), LazyThreadSafetyMode.ExecutionAndPublication))
    {
    }

    private AudioClip(string name, int channels, int sampleRate, Lazy<float[]> samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        this.samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    private AudioClip(string name, int channels, int sampleRate, float[] samples)
        : this(name, channels, sampleRate, new Lazy<float[]>(samples))
    {
    }

    public string Name { get; }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame; waits for a deferred clip's samples.</summary>
    public float[] Samples => samples.Value;

    /// <summary>Whether the samples are in memory, so using them will not wait.</summary>
    public bool IsLoaded => samples.IsValueCreated;

    public int Channels { get; }

    public int SampleRate { get; }

    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    private static float[] Validate(float[] samples, int channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels >= 1 && samples.Length % channels != 0) throw new ArgumentException("Sample count is not a whole number of frames.", nameof(samples));
        return samples;
    }
}
