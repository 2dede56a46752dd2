using System.Numerics;
using Assets.Common.Scripts.Components.Buttons;
using Assets.Common.Scripts.Contracts.Ui;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Systems;
using BenchmarkDotNet.Attributes;
using Quelvar.Platform.Core;
using Quelvar.Platform.Input;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Ui;

namespace Quelvar.Benchmarks;

/// <summary>
/// The keyboard and gamepad focus on a screen of a list of 20 rows with a button each: a frame in
/// which nothing is pressed (every frame of play looks like this), and a frame in which Tab moves
/// the focus to the next row (the list scrolls to it and the frame follows it).
/// </summary>
[MemoryDiagnoser]
public class FocusNavigationBenchmarks
{
    private FocusNavigationSystem idle = null!;
    private FocusNavigationSystem moving = null!;

    [GlobalSetup]
    public void Setup()
    {
        DiContainer.Reset();
        var driver = new HeadlessDriver();
        var input = new ScriptedInput(driver.Engine);
        var inputSystem = DiContainer.RegisterInstance(new InputSystem());
        var canvas = UiFactory.CreateCanvas();
        var screen = UiFactory.CreateRect("screen", canvas.RectTransform);
        screen.StretchToParent();
        var scroll = UiFactory.CreateScrollView("list", screen);
        scroll.Viewport.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 300), new Vector2(1080, 1200));
        scroll.Content!.SizeDelta = new Vector2(0, 20 * 160);
        for (var i = 0; i < 20; i++)
        {
            var row = UiFactory.CreateImage("row", scroll.Content!, Color.White, 20);
            row.RectTransform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -i * 160), new Vector2(0, 150));
            var play = UiFactory.CreateIcon("play", row.RectTransform, IconKind.Play, Color.Black);
            play.GameObject.AddComponent<SimpleButton>().Initialize(_ => { });
        }

        var scope = new Scope(screen.GameObject);
        idle = new FocusNavigationSystem(inputSystem) { Scope = scope };
        moving = new FocusNavigationSystem(inputSystem) { Scope = scope };
        idle.TickWithInterval();

        // Held in the input state from here on, so every call of the moving frame sees a fresh press.
        input.HoldKey(Key.Tab);
        driver.Step();
        moving.TickWithInterval();
        var first = moving.Focused;
        moving.TickWithInterval();
        if (first is null || ReferenceEquals(first, moving.Focused)) throw new InvalidOperationException("Tab does not move the focus in the benchmark's setup.");
    }

    [Benchmark]
    public Component? IdleFrame()
    {
        idle.TickWithInterval();
        return idle.Focused;
    }

    [Benchmark]
    public Component? TabFrame()
    {
        moving.TickWithInterval();
        return moving.Focused;
    }

    private sealed class Scope(GameObject root) : IFocusScope
    {
        public GameObject? FocusRoot => root;

        public Component? DefaultFocus => null;
    }
}
