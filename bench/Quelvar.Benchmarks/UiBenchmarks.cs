/*
 * Times three parts of the UI's frame work on one prepared screen: touch dispatch, building the
 * draw list and asking an unchanged label for its layout. Setup builds a steering area, a list and
 * a label, then plays a press and a move, so a drag is already under way when measuring starts.
 * The benchmarks call their targets directly and step no further frames.
 */
using System.Numerics;
using Assets.Common.Scripts.Components.Buttons;
using Assets.Common.Scripts.Components.InputSubscribers;
using Assets.Common.Scripts.Contracts.InputSubscribers;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Systems;
using BenchmarkDotNet.Attributes;
using Quelvar.Platform.Core;
using Quelvar.Platform.Input;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Ui;

namespace Quelvar.Benchmarks;

/// <summary>
/// The UI's per-frame work on a screen of about 80 elements (a list of 20 rows with a button and
/// two labels each): the touch dispatch of a drag frame (hit test included), the draw list, and a
/// label whose layout is up to date.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    /// <summary>
    /// One list serves all calls, so the storage it has grown to is reused.
    /// </summary>
    private readonly List<UiDrawItem> drawList = new();
    private HeadlessDriver driver = null!;
    private InputSystem inputSystem = null!;
    private TextLabel label = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The container is static, so earlier registrations are cleared before the input system is
        // registered below.
        DiContainer.Reset();
        driver = new HeadlessDriver();
        var input = new ScriptedInput(driver.Engine);
        inputSystem = DiContainer.RegisterInstance(new InputSystem());
        var canvas = UiFactory.CreateCanvas();
        var area = UiFactory.CreateImage("steering", canvas.RectTransform, Color.Clear);
        area.RectTransform.StretchToParent();
        area.GameObject.AddComponent<SteeringArea>();
        var scroll = UiFactory.CreateScrollView("list", canvas.RectTransform);
        scroll.Viewport.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 300), new Vector2(1080, 1200));
        // Each row makes four elements, an image, two texts and an icon, so 20 rows give 80.
        for (var i = 0; i < 20; i++)
        {
            var row = UiFactory.CreateImage("row", scroll.Content!, Color.White, 20);
            // Rows are 160 apart and 150 high, which leaves a gap of 10: row 3 is placed at -480.
            row.RectTransform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -i * 160), new Vector2(0, 150));
            UiFactory.CreateText("name", row.RectTransform, "Track " + i, 50, Color.Black);
            UiFactory.CreateText("author", row.RectTransform, "Author " + i, 40, Color.Black);
            var play = UiFactory.CreateIcon("play", row.RectTransform, IconKind.Play, Color.Black);
            play.GameObject.AddComponent<SimpleButton>().Initialize(_ => { });
        }

        label = UiFactory.CreateText("score", canvas.RectTransform, "<sprite index=0>1250 crystals collected", 60, Color.White);
        // Press and move each get a frame of their own, so the touch is first seen as begun at x
        // 540 and then as moved 20 to the right. Done in a single frame, the two could not be told
        // apart as a start and a drag.
        input.Press(540, 100);
        driver.Step();
        input.MoveTo(560, 100);
        driver.Step();
    }

    /// <summary>
    /// Runs the input system without stepping the driver, so each call works on the input left by
    /// the last frame of Setup.
    /// </summary>
    [Benchmark]
    public void DispatchDragFrame() => inputSystem.TickWithInterval();

    [Benchmark]
    public int BuildDrawList()
    {
        UiTree.BuildDrawList(driver.Engine.Scene, DeviceInput.ScreenSize, drawList);
        return drawList.Count;
    }

    /// <summary>
    /// The text is not touched after Setup, so this measures the path for an unchanged label.
    /// </summary>
    [Benchmark]
    public int UnchangedLabelLayout() => label.GetLayout().Runs.Count;

    private sealed class SteeringArea : InputSubscriber, ITouchMoveSubscriber
    {
        public int Moves { get; private set; }

        public void TouchMoveCallback(IReadOnlyList<Touch> movedTouches, IReadOnlyList<ITouchSubscriber> initialTouched) => Moves++;
    }
}
