/*
 * Flashes the image in PressedColor through a coroutine that Initialize builds once and each touch
 * runs again. Awake must have found the image before Initialize is called, or Initialize throws.
 */
using System.Numerics;
using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.Coroutines.Bases;
using Assets.Common.Scripts.Coroutines.Extensions;
using Assets.Common.Scripts.DependencyInjection;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Ui;

namespace Assets.Common.Scripts.Components.Buttons;

/// <summary>A button whose image takes <see cref="PressedColor"/> for 0.2 s when pressed.</summary>
public abstract class ChangeColorButton : CustomButton
{
    protected Action<Vector2>? callback;
    protected ICoroutineBuilder? pressCoroutine;
    protected Image? image;
    protected Color initialColor;

    public abstract Color PressedColor { get; }

    public virtual void Initialize(Action<Vector2> callback)
    {
        this.callback = callback;
        pressCoroutine = DiContainer.Resolve<CoroutineFactory>().Create();
        var target = image ?? throw new InvalidOperationException($"Button '{Name}' has no image to colour.");
        // Read once, here: every flash ends by restoring this colour, so a colour given to the
        // image later is lost at the next press.
        initialColor = target.Color;
        pressCoroutine
            .AddAction(() => target.Color = PressedColor)
            .Wait(0.2f)
            .AddAction(() => target.Color = initialColor);
    }

    public override void TouchBeganCallback(Vector2 position)
    {
        // The callback runs before the flash starts, so if it throws there is no flash.
        if (callback is null || pressCoroutine is null) throw Unbound();
        callback(position);
        pressCoroutine.Run();
    }

    protected override void Awake() => image = GetComponent<Image>();
}
