using System.Diagnostics;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Diagnostics;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Quelvar.Platform.Raylib.Audio;

/// <summary>
/// One source's raylib stream of 16-bit samples, fed on the main thread from the clip's samples,
/// which the voice keeps in memory while it plays them. raylib double
/// buffers a stream: whenever a sub-buffer has been played it is refilled with the next frames
/// (wrapping when looping, silence past the end otherwise). Every start, resume and seek stops
/// the stream, which drops what is queued, and fills it afresh, so the sound follows at once.
/// The clock counts frames played: a stopwatch between refills, pulled back into the sub-buffer
/// that a refill shows to be playing, and never run backwards; the frame heard is that less the
/// device's output latency. A sub-buffer left unplayed well past its time means the device is
/// gone: the device is told, and from then on the voice runs on the stopwatch alone, without
/// touching raylib again.
/// </summary>
internal sealed unsafe class RaylibStreamVoice : IAudioVoice
{
    private readonly RaylibAudioDevice device;
    private readonly int subBufferFrames;
    private AudioStream stream;
    private bool hasStream;
    private bool orphaned;
    private int streamRate;
    private int streamChannels;
    private short[] scratch = Array.Empty<short>();
    private AudioClip? clip;
    private PcmBuffer? samples;
    private bool loop;
    private bool playing;
    private long startFrame;
    private long written;
    private double anchorPlayed;
    private long anchorTicks;
    private long progressTicks;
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
            if (Streaming) RaylibApi.SetAudioStreamVolume(stream, value);
        }
    }

    public double Position
    {
        get
        {
            if (!playing || clip is null) return startFrame;
            var frame = startFrame + Heard();
            var frames = clip.FrameCount;
            return loop ? frame % frames : Math.Min(frame, frames);
        }
    }

    public bool HasEnded => playing && clip is not null && !loop && startFrame + Heard() >= clip.FrameCount;

    private bool Streaming => hasStream && !orphaned;

    public void Start(AudioClip clip, double frame, bool loop)
    {
        if (!orphaned) EnsureStream(clip);
        if (Streaming) RaylibApi.StopAudioStream(stream);
        this.clip = clip;
        this.loop = loop;
        ReleaseSamples();
        samples = clip.RetainSamples();
        startFrame = Math.Clamp((long)frame, 0, clip.FrameCount);
        written = 0;
        reported = 0;
        if (Streaming)
        {
            Refill();
            Refill();
            RaylibApi.SetAudioStreamVolume(stream, gain);
            RaylibApi.PlayAudioStream(stream);
        }

        Anchor(0);
        progressTicks = anchorTicks;
        playing = true;
    }

    public void Halt()
    {
        if (!playing) return;
        playing = false;
        if (Streaming) RaylibApi.StopAudioStream(stream);
        ReleaseSamples();
    }

    public void Update()
    {
        if (!playing || !Streaming) return;
        var progressed = false;
        for (var i = 0; i < 2 && RaylibApi.IsAudioStreamProcessed(stream); i++)
        {
            progressed = true;
            Refill();
            // The sub-buffer before the one just written has begun to play.
            var estimate = Estimate();
            var begun = written - 2.0 * subBufferFrames;
            if (estimate < begun) Anchor(begun);
            else if (estimate > begun + subBufferFrames) Anchor(begun + subBufferFrames);
        }

        var now = Stopwatch.GetTimestamp();
        if (progressed)
        {
            progressTicks = now;
            return;
        }

        // A sub-buffer lasts subBufferFrames at the clip's rate; the slack lies within the second one, so the clock never stalls first.
        var due = (double)subBufferFrames / clip!.SampleRate + RaylibAudioDevice.LostAfterSeconds;
        if ((double)(now - progressTicks) / Stopwatch.Frequency > due) device.ReportLost();
    }

    /// <summary>The device is gone: play on the stopwatch and leave raylib's stream be.</summary>
    public void Orphan() => orphaned = true;

    public void Dispose()
    {
        playing = false;
        ReleaseSamples();
        if (Streaming) RaylibApi.UnloadAudioStream(stream);
        hasStream = false;
        device.Forget(this);
    }

    private void ReleaseSamples()
    {
        samples?.Release();
        samples = null;
    }

    /// <summary>Frames heard since the start: those played, less the output latency.</summary>
    private double Heard() => Math.Max(0, Played() - device.OutputLatency * clip!.SampleRate);

    /// <summary>Frames played since the start: the clock, held below what was queued while streaming and never falling.</summary>
    private double Played()
    {
        var played = Estimate();
        if (Streaming && played > written) played = written;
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
        stream = RaylibApi.LoadAudioStream((uint)next.SampleRate, 16, (uint)next.Channels);
        hasStream = RaylibApi.IsAudioStreamValid(stream);
        streamRate = next.SampleRate;
        streamChannels = next.Channels;
        scratch = new short[subBufferFrames * next.Channels];
        if (!hasStream) Log.Warning($"No audio stream for '{next.Name}' ({next.SampleRate} Hz, {next.Channels} channels): it plays silently.");
    }

    /// <summary>Writes the next sub-buffer of the clip into the stream; samples freed before the voice could keep them play as silence.</summary>
    private void Refill()
    {
        var frames = clip!.FrameCount;
        var channels = streamChannels;
        var position = startFrame + written;
        var filled = 0;
        while (filled < subBufferFrames)
        {
            var at = loop ? position % frames : position;
            if (at >= frames || samples is null)
            {
                Array.Clear(scratch, filled * channels, (subBufferFrames - filled) * channels);
                break;
            }

            var run = (int)Math.Min(subBufferFrames - filled, frames - at);
            samples.Read(at, scratch.AsSpan(filled * channels, run * channels));
            filled += run;
            position += run;
        }

        fixed (short* data = scratch) RaylibApi.UpdateAudioStream(stream, data, subBufferFrames);
        written += subBufferFrames;
    }
}
