namespace Quelvar.Platform.Timing;

/// <summary>
/// The frame timing of one engine context, set by the engine at the start of every frame and
/// read through <see cref="Time"/>.
/// </summary>
public sealed class FrameClock
{
    private double time;
    private double frameStart;

    public float DeltaTime { get; private set; } = Time.MinimumDeltaTime;

    public float UnscaledDeltaTime { get; private set; } = Time.MinimumDeltaTime;

    public double GameTime => time;

    public float TimeScale { get; set; } = 1f;

    public float FixedDeltaTime { get; set; } = 0.02f;

    public float RealtimeSinceStartup { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>
    /// Starts logic step <paramref name="step"/> of <paramref name="steps"/> equal steps of a frame
    /// lasting <paramref name="unscaledDelta"/>. The game time after the last step is the frame's
    /// end, exactly as if the frame had been one step, so runs at one frame time repeat.
    /// </summary>
    internal void BeginFrame(float unscaledDelta, double realNow, int step = 0, int steps = 1)
    {
        if (step == 0) frameStart = time;
        UnscaledDeltaTime = Math.Max(unscaledDelta / steps, Time.MinimumDeltaTime);
        DeltaTime = Math.Max(UnscaledDeltaTime * TimeScale, TimeScale > 0f ? Time.MinimumDeltaTime : 0f);
        if (steps == 1) time += DeltaTime;
        else time = frameStart + (double)(unscaledDelta * TimeScale) * (step + 1) / steps;
        RealtimeSinceStartup = (float)realNow;
        FrameCount++;
    }

    /// <summary>
    /// After the last logic step: the frame times are the whole frame's again, for drawing and
    /// end-of-frame work, which run once a frame.
    /// </summary>
    internal void EndSteps(float unscaledDelta, int steps)
    {
        if (steps <= 1) return;
        UnscaledDeltaTime = Math.Max(unscaledDelta, Time.MinimumDeltaTime);
        DeltaTime = Math.Max(UnscaledDeltaTime * TimeScale, TimeScale > 0f ? Time.MinimumDeltaTime : 0f);
    }

    /// <summary>Puts the clock back to its start, for a fresh engine.</summary>
    internal void Reset()
    {
        time = 0;
        DeltaTime = Time.MinimumDeltaTime;
        UnscaledDeltaTime = Time.MinimumDeltaTime;
        TimeScale = 1f;
        FixedDeltaTime = 0.02f;
        RealtimeSinceStartup = 0f;
        FrameCount = 0;
    }
}
