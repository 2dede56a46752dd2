using Quelvar.Platform.Timing;

namespace Quelvar.Platform.Core;

/// <summary>
/// Steps an engine without a window at a fixed frame time, as fast as the machine allows. Its
/// clock moves by the same fixed time, so a run is the same on every machine.
/// </summary>
public sealed class HeadlessDriver
{
    private readonly ManualClock clock = new();

    public HeadlessDriver(float frameTime = 1f / 60f, bool throwOnErrors = true)
    {
        if (frameTime <= 0f) throw new ArgumentOutOfRangeException(nameof(frameTime), "The frame time must be positive.");
        FrameTime = frameTime;
        Engine = new Engine(clock);
        if (throwOnErrors) Engine.ThrowOnErrors();
    }

    public Engine Engine { get; }

    public float FrameTime { get; set; }

    public ManualClock Clock => clock;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(FrameTime);
            Engine.RunFrame(FrameTime);
        }
    }

    /// <summary>Steps frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameTime - 1e-4);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps frames until the condition holds or the frame limit is reached; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }

        return condition();
    }
}
