/*
 * Checks that a back press is offered to the listeners in list order and stops at the first one
 * that returns true. The bed steps a frame to make the press current, and the test then ticks the
 * system by hand, so the step must come first.
 */
using Assets.Common.Scripts.Contracts.Systems;
using Assets.Common.Scripts.Systems;
using Quelvar.Platform.Core;

namespace Quelvar.Common.Tests.Ui;

public class BackButtonSystemTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    private readonly UiTestBed bed = new();
    private readonly List<string> calls = new();

    [Theory]
    [InlineData(true, new[] { "first" })]
    [InlineData(false, new[] { "first", "second" })]
    public void TheKeyGoesDownTheListenersUntilOneConsumesIt(bool firstConsumes, string[] expected)
    {
        var system = new BackButtonSystem();
        system.Listeners.Add(new Listener("first", firstConsumes, calls));
        system.Listeners.Add(new Listener("second", true, calls));

        // A frame without a press comes first, to show that ticking alone does not reach the
        // listeners.
        bed.Step();
        system.TickWithInterval();
        Assert.Empty(calls);

        bed.Input.PressBack();
        bed.Step();
        system.TickWithInterval();
        Assert.Equal(expected, calls);
        // An interval of 0 makes the tick system run a listener on every frame, so no press falls
        // between two ticks.
        Assert.Equal(0f, system.Interval);
    }

    private sealed class Listener(string name, bool consumes, List<string> calls) : IBackButtonListener
    {
        public bool ProcessBackButton()
        {
            calls.Add(name);
            return consumes;
        }
    }
}
