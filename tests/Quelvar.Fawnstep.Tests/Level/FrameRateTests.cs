using Assets.Scripts.Models.Messages;

namespace Quelvar.Fawnstep.Tests.Level;

/// <summary>The level's rules hold at any frame rate: long frames run in steps of at most 1/60 s.</summary>
public class FrameRateTests
{
    [Theory]
    [InlineData(15)]
    [InlineData(20)]
    [InlineData(30)]
    [InlineData(45)]
    [InlineData(60)]
    [InlineData(120)]
    [InlineData(144)]
    public void PerfectSteeringNeverFallsUpToFullSpeedAtAnyFrameRateWithJitterAndStalls(int framesPerSecond)
    {
        using var h = new LevelHarness(seed: 7, trackSeconds: 400f);
        h.StartLevel();
        h.Play();

        // Frame times scatter by a third around the rate, and every so often a stall of 0.1 s.
        var random = new Random(framesPerSecond);
        var played = 0.0;
        var frames = 0;
        while (played < 125.0 && h.Messages.Count<PlayerDieMessage>() == 0)
        {
            var frame = ++frames % 97 == 0 ? 0.1f : (float)(1.0 / framesPerSecond * (1.0 + (random.NextDouble() - 0.5) * 0.66));
            h.Driver.FrameTime = frame;
            h.SteerOntoTarget();
            h.Driver.Step();
            played += frame;
        }

        Assert.Equal(0, h.Messages.Count<PlayerDieMessage>());
        Assert.InRange(h.Level.MoveDurationReducment, 0.399f, 0.4f);
        Assert.True(h.LevelState.Score > 200, $"only {h.LevelState.Score} tiles in {played:0} s");
    }
}
