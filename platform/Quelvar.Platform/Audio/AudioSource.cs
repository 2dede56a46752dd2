using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Scene;

namespace Quelvar.Platform.Audio;

/// <summary>
/// Plays one clip on the current audio device (<see cref="AudioDevices.Current"/>). The source
/// keeps the play state (stopped, playing, paused) and where to resume; the device's voice keeps
/// the clock while playing. A non-looping clip stops by itself at its end. The play position is
/// read once per frame, so every query of one frame sees the same position, and the spectrum
/// is computed from the clip's own samples at that position.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? clip;
    private AudioMixerGroup? outputGroup;
    private IAudioVoice? voice;
    private IAudioDevice? voiceDevice;
    private SpectrumAnalyzer? analyzer;
    private PlayState state;
    private bool loop;
    private float volume = 1f;
    private double heldFrame;
    private double sampledFrame;
    private int sampledAtFrame = -1;
    private int sampledVersion = -1;
    private int version;

    // Asked to play a clip whose samples are still being rendered or decoded: it starts once they are in.
    private bool waitingForClip;

    /// <summary>The clip to play. Setting it stops the source and rewinds it.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            Stop();
            if (ReferenceEquals(clip, value)) return;
            value?.Hold();
            clip?.LetGo();
            clip = value;
        }
    }

    /// <summary>Plays as soon as the source is enabled, when it has a clip. On by default.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Whether the clip starts over at its end. Changing it while playing keeps the position.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value) return;
            var frame = CurrentFrame();
            loop = value;
            if (state == PlayState.Playing && !waitingForClip) StartVoice(frame);
        }
    }

    /// <summary>Gain from 0 to 1; fades are done by changing it over time.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyGain();
        }
    }

    /// <summary>The mixer group the source plays into; none means the mixer's default output.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => outputGroup;
        set
        {
            outputGroup = value;
            ApplyGain();
        }
    }

    /// <summary>The device's voice of this source, made at the first play.</summary>
    internal IAudioVoice? Voice => voice;

    /// <summary>True while the clip plays; false when stopped, paused, or ended.</summary>
    public bool IsPlaying
    {
        get
        {
            CurrentFrame();
            return state == PlayState.Playing;
        }
    }

    /// <summary>
    /// Play position in seconds. Setting it seeks: while playing the sound goes on from there,
    /// otherwise the next <see cref="Play"/> or <see cref="UnPause"/> starts there. Values are kept
    /// inside the clip; without a clip it reads 0 and setting it does nothing.
    /// </summary>
    public float Time
    {
        get => clip is null || !clip.IsLoaded ? 0f : (float)(CurrentFrame() / clip.SampleRate);
        set
        {
            if (clip is null) return;
            var frame = 0.0;
            if (!float.IsNaN(value) && value > 0f)
            {
                var frames = clip.FrameCount;
                frame = value * (double)clip.SampleRate;
                if (frame >= frames) frame = loop && frames > 0 ? frame % frames : frames;
            }

            if (state == PlayState.Playing && !waitingForClip)
            {
                StartVoice(frame);
            }
            else
            {
                heldFrame = frame;
                version++;
            }
        }
    }

    /// <summary>
    /// The position heard at this very moment, in seconds, asked of the device now; <see cref="Time"/>
    /// keeps one value through a frame. For measuring the clock against the sound output.
    /// </summary>
    public double HeardTimeNow =>
        clip is null || !clip.IsLoaded ? 0 : (state == PlayState.Playing && !waitingForClip ? voice!.Position : heldFrame) / clip.SampleRate;

    /// <summary>Starts the clip (an empty one plays nothing): from the paused position when paused, from the start when already playing, otherwise from <see cref="Time"/>.</summary>
    /// <remarks>A clip whose samples are not in memory yet is loaded in the background; the source counts as playing from its start position and is heard once the samples are in.</remarks>
    public void Play()
    {
        if (clip is null || (clip.IsLoaded && clip.FrameCount == 0)) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"The audio source on '{GameObject?.Name}' is not active and cannot play.");
            return;
        }

        Begin(state == PlayState.Playing ? 0.0 : heldFrame);
    }

    /// <summary>Holds a playing clip at its position.</summary>
    public void Pause()
    {
        if (state != PlayState.Playing) return;
        if (waitingForClip)
        {
            waitingForClip = false;
            state = PlayState.Paused;
            version++;
            return;
        }

        var frame = CurrentFrame();
        if (state != PlayState.Playing) return;
        voice!.Halt();
        heldFrame = frame;
        state = PlayState.Paused;
        version++;
    }

    /// <summary>Goes on from where <see cref="Pause"/> held the clip.</summary>
    public void UnPause()
    {
        if (state == PlayState.Paused) Begin(heldFrame);
    }

    /// <summary>Stops the clip and rewinds it.</summary>
    public void Stop()
    {
        if (state == PlayState.Playing && !waitingForClip) voice?.Halt();
        waitingForClip = false;
        state = PlayState.Stopped;
        heldFrame = 0;
        version++;
    }

    /// <summary>
    /// Writes the magnitude spectrum of what the source plays now into <paramref name="samples"/>:
    /// as many bins as the array holds (a power of two from 64 to 8192), spread evenly from 0 Hz to
    /// half the output rate. The transform covers the frames just played, of <paramref name="channel"/>
    /// (a mono clip serves every channel), scaled by the volume but not by the mixer group, so a
    /// muted source is analysed as usual. A source that is not playing gives zeros. Repeated
    /// queries in one frame reuse one transform. Nothing is allocated after the first call.
    /// </summary>
    public void GetSpectrumData(float[] samples, int channel, FftWindow window)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (!SpectrumAnalyzer.IsValidLength(samples.Length)) throw new ArgumentException(SpectrumAnalyzer.LengthMessage(samples.Length), nameof(samples));
        if (window < FftWindow.Rectangular || window > FftWindow.BlackmanHarris) throw new ArgumentOutOfRangeException(nameof(window), window, "Unknown window.");
        if (channel < 0) throw new ArgumentOutOfRangeException(nameof(channel), channel, "A channel index is 0 or more.");

        var frame = CurrentFrame();
        if (clip is null || state != PlayState.Playing || waitingForClip)
        {
            Array.Clear(samples);
            return;
        }

        if (clip.Channels > 1 && channel >= clip.Channels)
        {
            throw new ArgumentOutOfRangeException(nameof(channel), channel, $"The clip '{clip.Name}' has {clip.Channels} channels.");
        }

        if (analyzer is null || analyzer.Bins != samples.Length) analyzer = new SpectrumAnalyzer(samples.Length);
        var rate = (voiceDevice ?? AudioDevices.Current).OutputSampleRate;
        analyzer.Compute(clip, frame, clip.Channels == 1 ? 0 : channel, loop, volume, window, rate, samples);
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && clip is not null) Play();
    }

    protected override void Update()
    {
        if (state != PlayState.Playing) return;
        if (waitingForClip)
        {
            if (!clip!.IsLoaded) return;
            waitingForClip = false;
            if (clip.FrameCount == 0) Stop();
            else StartVoice(heldFrame);
            return;
        }

        ApplyGain();
        voice!.Update();
        CurrentFrame();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        clip?.LetGo();
        clip = null;
        voice?.Dispose();
        voice = null;
        voiceDevice = null;
    }

    private float EffectiveGain => outputGroup is null ? volume : outputGroup.Muted ? 0f : volume * outputGroup.Volume;

    private void ApplyGain()
    {
        if (voice is not null && voice.Gain != EffectiveGain) voice.Gain = EffectiveGain;
    }

    private void Begin(double frame)
    {
        if (clip!.IsLoaded || !AudioDevices.Current.StartsBeforeClipsLoad)
        {
            // On frame time the clip is loaded here, so the run does not depend on how fast it loads.
            if (clip.FrameCount == 0) return;
            StartVoice(frame);
            return;
        }

        clip.Preload();
        waitingForClip = true;
        heldFrame = frame;
        state = PlayState.Playing;
        version++;
    }

    private void StartVoice(double frame)
    {
        var device = AudioDevices.Current;
        if (voice is null || !ReferenceEquals(device, voiceDevice))
        {
            voice?.Dispose();
            voice = device.CreateVoice();
            voiceDevice = device;
        }

        voice.Gain = EffectiveGain;
        voice.Start(clip!, frame, loop);
        state = PlayState.Playing;
        version++;
    }

    /// <summary>The frame heard now, read from the voice once per frame; ends a clip that has played out.</summary>
    private double CurrentFrame()
    {
        if (state != PlayState.Playing || waitingForClip) return heldFrame;
        var frameCount = Timing.Time.FrameCount;
        if (sampledAtFrame == frameCount && sampledVersion == version) return sampledFrame;

        if (voice!.HasEnded)
        {
            voice.Halt();
            state = PlayState.Stopped;
            heldFrame = 0;
            version++;
            return heldFrame;
        }

        sampledFrame = voice.Position;
        sampledAtFrame = frameCount;
        sampledVersion = version;
        return sampledFrame;
    }
}
