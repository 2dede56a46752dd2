/*
 * Holds the right arrow key down through xdotool in a real window and checks that the ball moves
 * right, then stands still once the key is up. It is skipped without a window or xdotool, and
 * borrows the shared window's engine slot for the length of the test.
 */
using System.Diagnostics;
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Raylib.Input;
using Quelvar.Testing;

namespace Quelvar.Fawnstep.Tests.Level;

/// <summary>Real key presses sent to the window reach the steering through raylib's input.</summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardWindowTests
{
    private readonly WindowFixture window;

    public KeyboardWindowTests(WindowFixture window) => this.window = window;

    [SkippableFact]
    public void HoldingTheRightArrowKeyMovesTheBallRightUntilItIsLetGo()
    {
        var host = window.RequireHost();
        Skip.If(!XDoTool.IsInstalled, "xdotool is not installed.");
        using var h = new LevelHarness();
        host.Attach(h.Driver.Engine);
        try
        {
            using var input = new RaylibInput(h.Driver.Engine);
            h.Player.GameObject.SetActive(true);
            h.Hub.Send(new ResumeLevelMessage());
            XDoTool.FocusWindow("Fawnstep window tests");

            XDoTool.Run("keydown", "Right");
            var frames = 0;
            while (h.Player.Transform.LocalPosition.X < 0.5f && frames++ < 300) h.Driver.Step();
            XDoTool.Run("keyup", "Right");
            // Three frames let the release reach the input before the resting place is read.
            h.Driver.Step(3);
            var stopped = h.Player.Transform.LocalPosition.X;
            h.Driver.Step(10);

            Assert.InRange(stopped, 0.5f, h.LevelSettings.MaxMoveBorderX);
            Assert.Equal(stopped, h.Player.Transform.LocalPosition.X);
        }
        finally
        {
            host.Detach();
        }
    }
}
