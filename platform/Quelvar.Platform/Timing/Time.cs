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

    internal static void BeginFrame(float unscaledDelta, double realNow)
    {
        UnscaledDeltaTime = Math.Max(unscaledDelta, MinimumDeltaTime);
        DeltaTime = Math.Max(UnscaledDeltaTime * TimeScale, TimeScale > 0f ? MinimumDeltaTime : 0f);
        time += DeltaTime;
        RealtimeSinceStartup = (float)realNow;
        FrameCount++;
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
