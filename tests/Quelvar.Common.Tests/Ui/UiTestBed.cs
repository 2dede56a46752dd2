using System.Numerics;
using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Messaging;
using Assets.Common.Scripts.Systems;
using Quelvar.Platform.Core;
using Quelvar.Platform.Input;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Ui;

namespace Quelvar.Common.Tests.Ui;

/// <summary>
/// A headless engine at 0.1 s per frame with scripted input on a 1080 x 1920 screen (one canvas
/// unit per pixel), a fresh container holding the hub, the routine factory and the touch
/// dispatcher, and one canvas. <see cref="Step"/> runs a frame and then the dispatcher, as the
/// tick system would.
/// </summary>
internal sealed class UiTestBed
{
    public UiTestBed()
    {
        Driver = new HeadlessDriver(0.1f);
        Input = new ScriptedInput(Driver.Engine) { ScreenSize = new Vector2(1080, 1920) };
        Hub = DiContainer.RegisterInstance(new MessagingHub());
        Factory = DiContainer.RegisterInstance(new CoroutineFactory(new GameObject("host").AddComponent<Host>()));
        InputSystem = DiContainer.RegisterInstance(new InputSystem());
        Canvas = UiFactory.CreateCanvas();
    }

    public HeadlessDriver Driver { get; }

    public ScriptedInput Input { get; }

    public MessagingHub Hub { get; }

    public CoroutineFactory Factory { get; }

    public InputSystem InputSystem { get; }

    public Canvas Canvas { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Driver.Step();
            InputSystem.TickWithInterval();
        }
    }

    /// <summary>A hittable element (a raycast-target image) at (x, y) with the given size, bottom-left anchored, carrying <typeparamref name="T"/>.</summary>
    public T Box<T>(string name, float x, float y, float width, float height, RectTransform? parent = null) where T : Component, new()
    {
        var image = UiFactory.CreateImage(name, parent ?? Canvas.RectTransform, Color.White);
        image.RectTransform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        return image.GameObject.AddComponent<T>();
    }

    private sealed class Host : Component
    {
    }
}
