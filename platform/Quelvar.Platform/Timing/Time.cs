using Quelvar.Platform.Core;

namespace Quelvar.Platform.Timing;

/// <summary>
/// Frame timing of the current engine context, set by the engine at the start of every frame.
/// <see cref="DeltaTime"/> is the scaled duration of the previous frame (never zero);
/// <see cref="RealtimeSinceStartup"/> is unscaled wall time from the engine's clock.
/// </summary>
public static class Time
{
    /// <summary>The smallest frame time a frame reports, so nothing divides by zero on the first frame.</summary>
    public const float MinimumDeltaTime = 1e-4f;

    private static FrameClock Clock => EngineContext.Current.Time;

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Game time since start, in seconds (the sum of frame times).</summary>
    public static float GameTime => (float)Clock.GameTime;

    /// <summary>Game time since start, in seconds, at double precision, for timed waits.</summary>
    public static double GameTimeDouble => Clock.GameTime;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    public static float RealtimeSinceStartup => Clock.RealtimeSinceStartup;

    public static int FrameCount => Clock.FrameCount;
}
