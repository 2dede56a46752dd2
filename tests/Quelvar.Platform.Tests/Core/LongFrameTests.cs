/*
 * Checks how a frame of 0.1 s is split into six equal update steps while it is drawn once. Each
 * test scripts input, steps a headless driver by whole frames, and reads what a probe component
 * logged in each Update. The log is flat, so frame f covers indices 6f to 6f + 5.
 */
using System.Numerics;
using Quelvar.Platform.Core;
using Quelvar.Platform.Input;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Timing;

namespace Quelvar.Platform.Tests.Core;

public class LongFrameTests : IDisposable
{
    private readonly EngineContext context = new();

    /// <summary>
    /// xUnit builds a new instance for each test and disposes it afterwards, so every test gets its
    /// own engine context.
    /// </summary>
    public void Dispose() => context.Dispose();

    [Fact]
    public void AFrameLongerThanASixtiethRunsInEqualStepsDrawsOnceAndShowsEachTouchChangeOnce()
    {
        var driver = new HeadlessDriver(0.1f);
        var input = new ScriptedInput(driver.Engine);
        var seen = new List<(float Delta, TouchPhase Phase, float X, float DeltaX)>();
        new GameObject("probe").AddComponent(new Probe(seen));
        var draws = 0;
        driver.Engine.DrawPhase += () => draws++;

        // Each scripted action falls in its own frame: press in indices 0 to 5, move in 6 to 11,
        // release from 12 on.
        input.Press(0, 0).MoveTo(60, 0).Release();
        driver.Step(3);

        Assert.Equal(3, draws);
        Assert.Equal(18, seen.Count);
        Assert.All(seen, s => Assert.Equal(0.1f / 6, s.Delta, 6));
        Assert.Equal(0.3, Time.GameTimeDouble, 6);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Stationary }, seen.Take(3).Select(s => s.Phase));
        var moves = seen.Skip(6).Take(6).ToList();
        Assert.All(moves, m => Assert.Equal(TouchPhase.Moved, m.Phase));
        // The 60 units of the move are spread over the six steps, so each step sees 60 / 6 = 10
        // rather than the whole jump at once.
        Assert.All(moves, m => Assert.Equal(10f, m.DeltaX, 4));
        Assert.Equal(new[] { 10f, 20f, 30f, 40f, 50f, 60f }, moves.Select(m => MathF.Round(m.X, 3)));
        Assert.Equal(TouchPhase.Ended, seen[12].Phase);
        Assert.All(seen.Skip(13), s => Assert.Equal(TouchPhase.Canceled, s.Phase));

        // Outside the steps, the frame is one again.
        Assert.Equal(0.1f, Time.DeltaTime, 6);
    }

    [Fact]
    public void TypingErasesAndDropsOfALongFrameActInItsFirstStepOnly()
    {
        var driver = new HeadlessDriver(0.1f);
        var input = new ScriptedInput(driver.Engine);
        var seen = new List<string>();
        new GameObject("typing").AddComponent(new TypingProbe(seen));

        input.Type("ab").Erase().Drop("/music/x.ogg");
        driver.Step(2);

        // Typing and erasing arrive together in the first frame and the drop in the second, hence
        // the non-empty entries at 0 and 6.
        Assert.Equal(12, seen.Count);
        Assert.Equal("ab|1|0", seen[0]);
        Assert.All(seen.Skip(1).Take(5), s => Assert.Equal("|0|0", s));
        Assert.Equal("|0|1", seen[6]);
        Assert.All(seen.Skip(7), s => Assert.Equal("|0|0", s));
    }

    private sealed class TypingProbe(List<string> seen) : Component
    {
        protected override void Update() => seen.Add($"{DeviceInput.TypedText}|{DeviceInput.Erases}|{DeviceInput.DroppedFiles.Count}");
    }

    private sealed class Probe(List<(float, TouchPhase, float, float)> seen) : Component
    {
        protected override void Update()
        {
            // Canceled stands for "no touch" here: the probe logs every step.
            var touch = DeviceInput.TouchCount > 0 ? DeviceInput.GetTouch(0) : new Touch(-1, TouchPhase.Canceled, Vector2.Zero, Vector2.Zero);
            seen.Add((Time.DeltaTime, touch.Phase, touch.Position.X, touch.DeltaPosition.X));
        }
    }
}
