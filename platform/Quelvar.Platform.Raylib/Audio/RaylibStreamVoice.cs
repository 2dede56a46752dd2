using System.Diagnostics;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Diagnostics;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Quelvar.Platform.Raylib.Audio;

/// <summary>
/// One source's raylib stream, fed on the main thread from the clip's samples. raylib double
/// buffers a stream: whenever a sub-buffer has been played it is refilled with the next frames
/// (wrapping when looping, silence past the end otherwise). Every start, resume and seek stops
/// the stream, which drops what is queued, and fills it afresh, so the sound follows at once.
/// The clock counts frames played: a stopwatch between refills, pulled back into the sub-buffer
/// that a refill shows to be playing, and never run backwards.
/// </summary>
internal sealed unsafe class RaylibStreamVoice : IAudioVoice
{
    private readonly RaylibAudioDevice device;
    private readonly int subBufferFrames;
    private AudioStream stream;
    private bool hasStream;
    private int streamRate;
    private int streamChannels;
    private float[] scratch = Array.Empty<float>();
    private AudioClip? clip;
    private bool loop;
    private bool playing;
    private long startFrame;
    private long written;
    private double anchorPlayed;
    private long anchorTicks;
    private double reported;
    private float gain = 1f;

    public RaylibStreamVoice(RaylibAudioDevice device, int subBufferFrames)
    {
        this.device = device;
        this.subBufferFrames = subBufferFrames;
    }

    public float Gain
    {
        get => gain;
        set
        {
            gain = value;
            if (hasStream) RaylibApi.SetAudioStreamVolume(stream, value);
        }
    }

    public double Position
    {
        get
        {
            if (!playing || clip is null) return startFrame;
            var frame = startFrame + Played();
            var frames = clip.FrameCount;
            return loop ? frame % frames : Math.Min(frame, frames);
        }
    }

    public bool HasEnded => playing && clip is not null && !loop && startFrame + Played() >= clip.FrameCount;

    public void Start(AudioClip clip, double frame, bool loop)
    {
        EnsureStream(clip);
        if (hasStream) RaylibApi.StopAudioStream(stream);
        this.clip = clip;
        this.loop = loop;
        startFrame = Math.Clamp((long)frame, 0, clip.FrameCount);
        written = 0;
        reported = 0;
        if (hasStream)
        {
            Refill();
            Refill();
            RaylibApi.SetAudioStreamVolume(stream, gain);
            RaylibApi.PlayAudioStream(stream);
        }

        Anchor(0);
        playing = true;
    }

    public void Halt()
    {
        if (!playing) return;
        playing = false;
        if (hasStream) RaylibApi.StopAudioStream(stream);
    }

    public void Update()
    {
        if (!playing || !hasStream) return;
        for (var i = 0; i < 2 && RaylibApi.IsAudioStreamProcessed(stream); i++)
        {
            Refill();
            // The sub-buffer before the one just written has begun to play.
            var estimate = Estimate();
            var begun = written - 2.0 * subBufferFrames;
            if (estimate < begun) Anchor(begun);
            else if (estimate > begun + subBufferFrames) Anchor(begun + subBufferFrames);
        }
    }

    public void Dispose()
    {
        playing = false;
        if (hasStream)
        {
            RaylibApi.UnloadAudioStream(stream);
            hasStream = false;
        }

        device.Forget(this);
    }

    /// <summary>Frames played since the start: the clock, held below what was queued and never falling.</summary>
    private double Played()
    {
        var played = Estimate();
        if (hasStream && played > written) played = written;
        if (played > reported) reported = played;
        return reported;
    }

    private double Estimate() =>
        anchorPlayed + (double)(Stopwatch.GetTimestamp() - anchorTicks) / Stopwatch.Frequency * clip!.SampleRate;

    private void Anchor(double played)
    {
        anchorPlayed = played;
        anchorTicks = Stopwatch.GetTimestamp();
    }

    private void EnsureStream(AudioClip next)
    {
        if (hasStream && streamRate == next.SampleRate && streamChannels == next.Channels) return;
        if (hasStream) RaylibApi.UnloadAudioStream(stream);
        stream = RaylibApi.LoadAudioStream((uint)next.SampleRate, 32, (uint)next.Channels);
        hasStream = RaylibApi.IsAudioStreamValid(stream);
        streamRate = next.SampleRate;
        streamChannels = next.Channels;
        scratch = new float[subBufferFrames * next.Channels];
        if (!hasStream) Log.Warning($"No audio stream for '{next.Name}' ({next.SampleRate} Hz, {next.Channels} channels): it plays silently.");
    }

    /// <summary>Writes the next sub-buffer of the clip into the stream.</summary>
    private void Refill()
    {
        var source = clip!;
        var frames = source.FrameCount;
        var channels = source.Channels;
        var position = startFrame + written;
        var filled = 0;
        while (filled < subBufferFrames)
        {
            var at = loop ? position % frames : position;
            if (at >= frames)
            {
                Array.Clear(scratch, filled * channels, (subBufferFrames - filled) * channels);
                break;
            }

            var run = (int)Math.Min(subBufferFrames - filled, frames - at);
            Array.Copy(source.Samples, at * channels, scratch, filled * channels, run * channels);
            filled += run;
            position += run;
        }

        fixed (float* data = scratch) RaylibApi.UpdateAudioStream(stream, data, subBufferFrames);
        written += subBufferFrames;
    }
}
