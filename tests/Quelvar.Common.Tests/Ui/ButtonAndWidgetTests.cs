/*
 * Tests buttons and small animated widgets on a UI bed by calling touch callbacks directly and
 * stepping frames. A frame lasts 0.1 s unless a test changes it, so expected scales and colours
 * follow from counting frames. The shared list records callbacks, which lets a test check both the
 * effect and the number of calls. Each test gets a new context, bed and list.
 */
using System.Numerics;
using Assets.Common.Scripts.Components.Buttons;
using Assets.Common.Scripts.Components.Widgets;
using Assets.Common.Scripts.Extensions;
using Assets.Common.Scripts.Helpers;
using Quelvar.Platform.Core;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Ui;

namespace Quelvar.Common.Tests.Ui;

public class ButtonAndWidgetTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    private readonly UiTestBed bed = new();
    private readonly List<string> calls = new();

    [Fact]
    public void ASimpleButtonCallsOnlyItsNewestCallbackAndFailsUnbound()
    {
        var button = bed.Box<SimpleButton>("button", 0, 0, 100, 100);
        // A button without a callback fails loudly, and its object name in the message tells which
        // one was left unbound.
        var error = Assert.Throws<NotImplementedException>(() => button.TouchBeganCallback(Vector2.Zero));
        Assert.Contains("'button'", error.Message);

        button.Initialize(_ => calls.Add("old"));
        // Initialize replaces the earlier callback and does not add to it, so "old" may not appear
        // in the list.
        button.Initialize(p => calls.Add($"new {p.X}"));
        button.TouchBeganCallback(new Vector2(7, 0));

        Assert.Equal(new[] { "new 7" }, calls);
        Assert.True(button.BlockInput);
    }

    [Fact]
    public void APressButtonShrinksAndComesBackAndASecondTouchRestartsTheEffect()
    {
        bed.Driver.FrameTime = 0.025f;
        // One frame runs with the new length before the touch, because the first step of the
        // shrinking is taken inside the touch call and should already use 0.025 s.
        bed.Step();
        var button = bed.Box<PressButton>("press", 0, 0, 100, 100);
        button.Transform.LocalScale = new Vector3(2, 2, 1);
        button.Initialize(_ => calls.Add("pressed"));

        button.TouchBeganCallback(Vector2.Zero);
        Assert.Equal(new[] { "pressed" }, calls);
        Assert.Equal(1.95f, button.Transform.LocalScale.X, 4);
        bed.Step(3);
        // Each frame takes off 0.05: one step in the touch and three here give 2 - 4 × 0.05 = 1.8,
        // a tenth below the start.
        Assert.Equal(1.8f, button.Transform.LocalScale.X, 4);
        bed.Step(3);
        Assert.True(button.Transform.LocalScale.X > 1.8f);

        // Pressed again on the way back up: the effect starts over from the recorded scale.
        button.TouchBeganCallback(Vector2.Zero);
        Assert.Equal(1.95f, button.Transform.LocalScale.X, 4);
        // Long enough for the whole effect. The exact match with the starting scale shows that the
        // second press did not record the shrunken scale as its new base.
        bed.Step(20);
        Assert.Equal(new Vector3(2, 2, 1), button.Transform.LocalScale);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void AChangeColorButtonShowsItsPressedColourForAFifthOfASecond()
    {
        var button = bed.Box<RedButton>("colour", 0, 0, 100, 100);
        var image = button.GetComponent<Image>()!;
        image.Color = Color.White;
        button.Initialize(_ => calls.Add("pressed"));

        button.TouchBeganCallback(Vector2.Zero);
        Assert.Equal(new Color(1, 0, 0), image.Color);
        // Four frames are 0.4 s, well past the 0.2 s for which the pressed colour is held.
        bed.Step(4);
        Assert.Equal(Color.White, image.Color);
        Assert.Equal(new[] { "pressed" }, calls);
    }

    [Fact]
    public void APulsingElementBreathesBetweenItsBoundsAndEachHalfCycleStartsWhereTheLastEnded()
    {
        var pulse = bed.Box<PulsingUiComponent>("pulse", 0, 0, 100, 100);
        pulse.Duration = 0.4f;
        var scales = new List<float>();
        for (var i = 0; i < 9; i++)
        {
            bed.Step();
            scales.Add(MathF.Round(pulse.Transform.LocalScale.X, 4));
        }

        // A half cycle of 0.4 s covers 0.98 to 1.02 in four frames, 0.01 each. After 1.02 comes
        // 1.01 at once; a half cycle that first repeated its starting value would show 1.02 twice.
        Assert.Equal(new[] { 0.99f, 1f, 1.01f, 1.02f, 1.01f, 1f, 0.99f, 0.98f, 0.99f }, scales);
    }

    [Fact]
    public void ARoundIndicatorSettlesOnItsValue()
    {
        var indicator = bed.Box<RoundIndicator>("indicator", 0, 0, 100, 100);
        indicator.Arrow = UiFactory.CreateRect("needle", indicator.GetComponent<RectTransform>());
        // X and Y start off zero so that a change which overwrites the whole rotation, and not
        // just Z, would be noticed.
        indicator.Arrow.Transform.LocalRotation = MathUtil.Euler(10, 20, 0);
        indicator.PercenText = UiFactory.CreateText("percent", indicator.GetComponent<RectTransform>(), string.Empty, 40, Color.White);
        // A fixed seed makes the random part of the movement the same on each run.
        RandomSource.InitState(3);

        var routine = indicator.SetValue(0.5f);
        // The limit of 100 frames bounds the wait for the routine. The checks need its end, since
        // half the range must come to rest at Z = 0.
        bed.Driver.StepUntil(() => routine!.HasEnded, 100);

        var euler = TransformerHelper.GetEulerAngles(indicator.Arrow.Transform.LocalRotation);
        Assert.Equal(0f, euler.Z, 2);
        Assert.Equal(10f, euler.X, 2);
        Assert.Equal(20f, euler.Y, 2);
        Assert.Equal("50%", indicator.PercenText.Text);
    }

    [Fact]
    public void ChangeAlphaKeepsTheColourOfAGraphic()
    {
        var label = UiFactory.CreateText("label", bed.Canvas.RectTransform, "x", 10, new Color(0.2f, 0.4f, 0.6f, 1f));
        label.ChangeAlpha(0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), label.Color);
    }

    private sealed class RedButton : ChangeColorButton
    {
        public override Color PressedColor => new(1, 0, 0);
    }
}
