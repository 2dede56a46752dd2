namespace Quelvar.Platform.Timing;

/// <summary>
/// Frame timing, set by the engine at the start of every frame. <see cref="DeltaTime"/> is the
/// scaled duration of the previous frame (never zero); <see cref="RealtimeSinceStartup"/> is
/// unscaled wall time from the engine's clock.
/// </summary>
public static class Time
{
    /// <summary>The smallest frame time a frame reports, so nothing divides by zero on the first frame.</summary>
    public const float MinimumDeltaTime = 1e-4f;

    private static double time;
    private static double frameStart;

    public static float DeltaTime { get; private set; } = MinimumDeltaTime;

    public static float UnscaledDeltaTime { get; private set; } = MinimumDeltaTime;

    /// <summary>Game time since start, in seconds (the sum of frame times).</summary>
    public static float GameTime => (float)time;

    /// <summary>Game time since start, in seconds, at double precision, for timed waits.</summary>
    public static double GameTimeDouble => time;

    public static float TimeScale { get; set; } = 1f;

    public static float FixedDeltaTime { get; set; } = 0.02f;

    public static float RealtimeSinceStartup { get; private set; }

    public static int FrameCount { get; private set; }

    /// <summary>
    /// Starts logic step <paramref name="step"/> of <paramref name="steps"/> equal steps of a frame
    /// lasting <paramref name="unscaledDelta"/>. The game time after the last step is the frame's
    /// end, exactly as if the frame had been one step, so runs at one frame time repeat.
    /// </summary>
    internal static void BeginFrame(float unscaledDelta, double realNow, int step = 0, int steps = 1)
    {
        if (step == 0) frameStart = time;
        UnscaledDeltaTime = Math.Max(unscaledDelta / steps, MinimumDeltaTime);
        DeltaTime = Math.Max(UnscaledDeltaTime * TimeScale, TimeScale > 0f ? MinimumDeltaTime : 0f);
        if (steps == 1) time += DeltaTime;
        else time = frameStart + (double)(unscaledDelta * TimeScale) * (step + 1) / steps;
        RealtimeSinceStartup = (float)realNow;
        FrameCount++;
    }

    /// <summary>
    /// After the last logic step: the frame times are the whole frame's again, for drawing and
    /// end-of-frame work, which run once a frame.
    /// </summary>
    internal static void EndSteps(float unscaledDelta, int steps)
    {
        if (steps <= 1) return;
        UnscaledDeltaTime = Math.Max(unscaledDelta, MinimumDeltaTime);
        DeltaTime = Math.Max(UnscaledDeltaTime * TimeScale, TimeScale > 0f ? MinimumDeltaTime : 0f);
    }

    /// <summary>Puts the clock back to its start, for a fresh engine.</summary>
    internal static void Reset()
    {
        time = 0;
        DeltaTime = MinimumDeltaTime;
        UnscaledDeltaTime = MinimumDeltaTime;
        TimeScale = 1f;
        FixedDeltaTime = 0.02f;
        RealtimeSinceStartup = 0f;
        FrameCount = 0;
    }
}
