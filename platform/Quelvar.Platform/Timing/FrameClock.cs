namespace Quelvar.Platform.Timing;

/// <summary>
/// The frame timing of one engine context, set by the engine at the start of every frame and
/// read through <see cref="Time"/>.
/// </summary>
public sealed class FrameClock
{
    private double time;

    public float DeltaTime { get; private set; } = Time.MinimumDeltaTime;

    public float UnscaledDeltaTime { get; private set; } = Time.MinimumDeltaTime;

    public double GameTime => time;

    public float TimeScale { get; set; } = 1f;

    public float FixedDeltaTime { get; set; } = 0.02f;

    public float RealtimeSinceStartup { get; private set; }

    public int FrameCount { get; private set; }

    internal void BeginFrame(float unscaledDelta, double realNow)
    {
        UnscaledDeltaTime = Math.Max(unscaledDelta, Time.MinimumDeltaTime);
        DeltaTime = Math.Max(UnscaledDeltaTime * TimeScale, TimeScale > 0f ? Time.MinimumDeltaTime : 0f);
        time += DeltaTime;
        RealtimeSinceStartup = (float)realNow;
        FrameCount++;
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
