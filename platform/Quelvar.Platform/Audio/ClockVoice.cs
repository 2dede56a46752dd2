using Quelvar.Platform.Timing;

namespace Quelvar.Platform.Audio;

/// <summary>A silent voice whose play position follows a clock from the frame it was started at.</summary>
internal sealed class ClockVoice(IClock clock) : IAudioVoice
{
    private AudioClip? clip;
    private bool loop;
    private bool playing;
    private double startFrame;
    private double startTime;

    public float Gain { get; set; } = 1f;

    public double Position
    {
        get
        {
            if (!playing || clip is null) return startFrame;
            var frames = clip.FrameCount;
            var played = PlayedFrames(clip);
            if (loop) return frames > 0 ? played % frames : 0;
            return Math.Min(played, frames);
        }
    }

    public bool HasEnded => playing && clip is not null && !loop && PlayedFrames(clip) >= clip.FrameCount;

    public void Start(AudioClip clip, double frame, bool loop)
    {
        this.clip = clip;
        this.loop = loop;
        startFrame = frame;
        startTime = clock.Now;
        playing = true;
    }

    public void Halt() => playing = false;

    public void Update()
    {
        // Nothing to feed: the position is read from the clock when asked.
    }

    public void Dispose() => playing = false;

    // A clock that was reset (a fresh engine) reads earlier than the start: count that as no time.
    private double PlayedFrames(AudioClip playing) => startFrame + Math.Max(0, clock.Now - startTime) * playing.SampleRate;
}
