using Quelvar.Platform.Diagnostics;

namespace Quelvar.Platform.Audio;

/// <summary>
/// Decoded audio held in memory: interleaved 32-bit float samples in [-1, 1].
/// Playback, the play clock and the spectrum are all taken from these samples. A clip can be
/// made before its audio exists (rendered or decoded in the background): the first use of its
/// samples, channels, rate or length then waits for it. Such a deferred clip gives its samples
/// back when the last audio source that held it lets it go, and loads them again when next used,
/// so music nobody plays takes no memory.
/// </summary>
public sealed class AudioClip
{
    private const int SilenceRate = 44100;

    private readonly Func<AudioClip>? load;
    private volatile Lazy<AudioData> data;
    private int holders;

    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        data = new Lazy<AudioData>(new AudioData(samples, channels, sampleRate));
    }

    /// <summary>
    /// A clip whose audio comes from <paramref name="load"/>, called once, on first use. Audio that
    /// cannot be loaded is logged once and plays as a second of silence, so a bad file never stops play.
    /// </summary>
    public AudioClip(string name, Func<AudioClip> load)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(load);
        Name = name;
        this.load = load;
        data = Deferred();
    }

    public string Name { get; }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame.</summary>
    public float[] Samples => data.Value.Samples;

    public int Channels => data.Value.Channels;

    public int SampleRate => data.Value.SampleRate;

    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Whether the audio is in memory, so using it will not wait.</summary>
    public bool IsLoaded => data.IsValueCreated;

    /// <summary>A clip of <paramref name="seconds"/> of stereo silence.</summary>
    public static AudioClip Silence(string name, float seconds = 1f) =>
        new(name, new float[(int)(Math.Max(seconds, 0.01f) * SilenceRate) * 2], 2, SilenceRate);

    /// <summary>Starts loading a deferred clip on a worker thread, so a later use does not wait.</summary>
    public void Preload() => _ = LoadAsync();

    /// <summary>Loads a deferred clip on a worker thread unless its audio is in memory; completes when it is.</summary>
    public Task LoadAsync()
    {
        var current = data;
        return current.IsValueCreated ? Task.CompletedTask : Task.Run(() => _ = current.Value);
    }

    /// <summary>Someone (an audio source, a player keeping its next clip ready) needs the samples kept; called on the main thread.</summary>
    public void Hold() => holders++;

    /// <summary>A holder no longer needs the samples; the last one to let go of a deferred clip frees them.</summary>
    public void LetGo()
    {
        if (--holders > 0 || load is null) return;
        // A load still running finishes into the old value, which nobody keeps; a voice still
        // reading the old samples keeps them alive until it is done with them.
        data = Deferred();
    }

    private Lazy<AudioData> Deferred() => new(() => Load(Name, load!), LazyThreadSafetyMode.ExecutionAndPublication);

    private static AudioData Load(string name, Func<AudioClip> load)
    {
        try
        {
            var clip = load();
            return new AudioData(clip.Samples, clip.Channels, clip.SampleRate);
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            // Loading may run on a worker thread (Preload), where an escaping exception would end the process.
            Log.Warning($"'{name}' could not be loaded ({exception.Message}); it plays as silence.");
            return new AudioData(new float[SilenceRate * 2], 2, SilenceRate);
        }
    }

    private sealed class AudioData
    {
        public AudioData(float[] samples, int channels, int sampleRate)
        {
            ArgumentNullException.ThrowIfNull(samples);
            ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
            ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
            if (samples.Length % channels != 0) throw new ArgumentException("Sample count is not a whole number of frames.", nameof(samples));
            Samples = samples;
            Channels = channels;
            SampleRate = sampleRate;
        }

        public float[] Samples { get; }

        public int Channels { get; }

        public int SampleRate { get; }
    }
}
