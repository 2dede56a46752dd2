using Quelvar.Platform.Diagnostics;

namespace Quelvar.Platform.Audio;

/// <summary>
/// Decoded audio held in memory: interleaved 16-bit samples in native memory (<see cref="PcmBuffer"/>).
/// Playback, the play clock and the spectrum are all taken from these samples. A clip can be
/// made before its audio exists (rendered or decoded in the background): the first use of its
/// samples, channels, rate or length then waits for it. Such a deferred clip frees its samples
/// when the last audio source that held it lets it go (a voice still playing them keeps them
/// until it stops), and loads them again when next used, so music nobody plays takes no memory.
/// </summary>
public sealed class AudioClip
{
    private const int SilenceRate = 44100;

    private readonly Func<AudioClip>? load;
    private volatile Loading data;
    private int holders;

    /// <summary>A clip of <paramref name="samples"/> in [-1, 1], interleaved, stored as 16-bit samples.</summary>
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        if (samples.Length % channels != 0) throw new ArgumentException("Sample count is not a whole number of frames.", nameof(samples));
        Name = name;
        var buffer = new PcmBuffer(samples.Length / channels, channels);
        PcmBuffer.Quantize(samples, buffer.GetSpan(0, buffer.FrameCount));
        data = new Loading(AudioData.Made(buffer, sampleRate));
    }

    /// <summary>A clip of the samples in <paramref name="samples"/>, which it takes over: the caller no longer disposes it.</summary>
    public AudioClip(string name, PcmBuffer samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        data = new Loading(AudioData.Made(samples, sampleRate));
    }

    /// <summary>
    /// A clip whose audio comes from <paramref name="load"/>, called once, on first use. Audio that
    /// cannot be loaded is logged once and plays as a second of silence, so a bad file never stops play.
    /// The samples of the clip that <paramref name="load"/> returns are taken over: once every deferred
    /// clip that took them has let go, they are freed, and that clip no longer counts as loaded.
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

    public int Channels => data.Value.Samples.Channels;

    public int SampleRate => data.Value.SampleRate;

    public int FrameCount => data.Value.Samples.FrameCount;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Whether the audio is in memory, so using it will not wait.</summary>
    public bool IsLoaded => data.IsDone && data.Value.Samples.IsAlive;

    /// <summary>A clip of <paramref name="seconds"/> of stereo silence.</summary>
    public static AudioClip Silence(string name, float seconds = 1f) =>
        new(name, new PcmBuffer((int)(Math.Max(seconds, 0.01f) * SilenceRate), 2), SilenceRate);

    /// <summary>
    /// Reads interleaved samples from frame <paramref name="startFrame"/> on into <paramref name="destination"/>,
    /// as floats in [-1, 1); whatever lies outside the clip reads as silence.
    /// </summary>
    public void GetData(Span<float> destination, int startFrame)
    {
        using var held = HoldSamples();
        if (held.Samples is { } samples) samples.Read(startFrame, destination);
        else destination.Clear();
    }

    /// <summary>As <see cref="GetData(Span{float}, int)"/>, the 16-bit samples as they are stored.</summary>
    public void GetData(Span<short> destination, int startFrame)
    {
        using var held = HoldSamples();
        if (held.Samples is { } samples) samples.Read(startFrame, destination);
        else destination.Clear();
    }

    /// <summary>Starts loading a deferred clip on a worker thread, so a later use does not wait.</summary>
    public void Preload() => _ = LoadAsync();

    /// <summary>Loads a deferred clip on a worker thread unless its audio is in memory; completes when it is.</summary>
    public Task LoadAsync()
    {
        var current = data;
        return current.IsDone ? Task.CompletedTask : Task.Run(() => _ = current.Value);
    }

    /// <summary>
    /// The samples, loading them if need be, with a reference that keeps them in memory until the
    /// caller releases it; null when they were freed already.
    /// </summary>
    internal PcmBuffer? RetainSamples()
    {
        var samples = data.Value.Samples;
        return samples.TryRetain() ? samples : null;
    }

    /// <summary>The samples held for as long as the caller reads them (a using block); none when they were freed already.</summary>
    internal HeldSamples HoldSamples() => new(RetainSamples());

    /// <summary>Someone (an audio source, a player keeping its next clip ready) needs the samples kept; called on the main thread.</summary>
    public void Hold() => holders++;

    /// <summary>A holder no longer needs the samples; the last one to let go of a deferred clip frees them.</summary>
    public void LetGo()
    {
        if (--holders > 0 || load is null) return;
        var old = data;
        data = Deferred();
        // A load still running is freed as soon as it finishes, since nobody will use it.
        old.Abandon();
    }

    private Loading Deferred() => new(() => Load(Name, load!));

    private static AudioData Load(string name, Func<AudioClip> load)
    {
        try
        {
            // Samples freed just as they were handed over (their other players let go meanwhile) are asked for once more.
            return load().data.Value.Share() ?? load().data.Value.Share() ?? throw new InvalidOperationException("its samples were freed already");
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            // Loading may run on a worker thread (Preload), where an escaping exception would end the process.
            Log.Warning($"'{name}' could not be loaded ({exception.Message}); it plays as silence.");
            return AudioData.Owned(new PcmBuffer(SilenceRate, 2), SilenceRate);
        }
    }

    /// <summary>One clip's hold on a sample buffer.</summary>
    private sealed class AudioData
    {
        // A plain clip's reference may pass to the first deferred clip that takes its samples over.
        private readonly bool canHandOver;
        private int holds = 1;

        private AudioData(PcmBuffer samples, int sampleRate, bool canHandOver)
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
            Samples = samples;
            SampleRate = sampleRate;
            this.canHandOver = canHandOver;
        }

        public PcmBuffer Samples { get; }

        public int SampleRate { get; }

        /// <summary>The data of a plain clip, which takes over the maker's reference to <paramref name="samples"/>.</summary>
        public static AudioData Made(PcmBuffer samples, int sampleRate)
        {
            var made = new AudioData(samples, sampleRate, canHandOver: true);
            samples.HandOver();
            return made;
        }

        /// <summary>The data of a deferred clip's load that made its own samples.</summary>
        public static AudioData Owned(PcmBuffer samples, int sampleRate)
        {
            var owned = new AudioData(samples, sampleRate, canHandOver: false);
            samples.HandOver();
            return owned;
        }

        /// <summary>
        /// A hold on the same samples for a deferred clip: the first takes over a plain clip's
        /// reference, later ones add their own. Null when the samples are freed.
        /// </summary>
        public AudioData? Share()
        {
            var moved = canHandOver && Interlocked.Exchange(ref holds, 0) == 1;
            return moved || Samples.TryRetain() ? new AudioData(Samples, SampleRate, canHandOver: false) : null;
        }

        /// <summary>Gives back this clip's reference, once.</summary>
        public void Release()
        {
            if (Interlocked.Exchange(ref holds, 0) == 1) Samples.Release();
        }
    }

    /// <summary>A clip's audio, there from the start or loaded once on first use; a load abandoned on the way is freed when it ends.</summary>
    private sealed class Loading
    {
        private readonly Lazy<AudioData> value;
        private AudioData? finished;
        private bool abandoned;

        public Loading(AudioData loaded) => value = new Lazy<AudioData>(loaded);

        public Loading(Func<AudioData> load) =>
            value = new Lazy<AudioData>(() => Finish(load()), LazyThreadSafetyMode.ExecutionAndPublication);

        public AudioData Value => value.Value;

        public bool IsDone => value.IsValueCreated;

        /// <summary>The clip no longer uses this audio: frees it now if loaded, else when its load ends.</summary>
        public void Abandon()
        {
            AudioData? loaded;
            lock (this)
            {
                abandoned = true;
                loaded = finished;
                finished = null;
            }

            loaded?.Release();
        }

        private AudioData Finish(AudioData loaded)
        {
            lock (this)
            {
                if (!abandoned)
                {
                    finished = loaded;
                    return loaded;
                }
            }

            loaded.Release();
            return loaded;
        }
    }

    internal readonly ref struct HeldSamples(PcmBuffer? samples)
    {
        public PcmBuffer? Samples => samples;

        public void Dispose() => samples?.Release();
    }
}
