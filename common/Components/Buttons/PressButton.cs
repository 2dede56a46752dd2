/*
 * Plays a shrink-and-return animation on touch, built once in Initialize and run again by each
 * press. activeCoroutine is set only from a press until the last step of the animation clears it.
 */
using System.Numerics;
using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.Coroutines.Bases;
using Assets.Common.Scripts.Coroutines.Extensions;
using Assets.Common.Scripts.DependencyInjection;
using Quelvar.Platform.Ui;

namespace Assets.Common.Scripts.Components.Buttons;

/// <summary>A button that shrinks to 0.9 of its size and back, 0.1 s each way, when pressed.</summary>
public class PressButton : CustomButton
{
    protected Action<Vector2>? callback;
    protected ICoroutineBuilder? pressCoroutine;
    protected RectTransform? rectTransform;
    protected ICoroutineBuilder? activeCoroutine;

    public virtual void Initialize(Action<Vector2> callback)
    {
        rectTransform = GetComponent<RectTransform>();
        this.callback = callback;
        pressCoroutine = DiContainer.Resolve<CoroutineFactory>().Create();
        // The resting size is fixed here, so a press during an animation still returns to it: 1
        // goes to 0.9 and back to 1.
        var scale = Transform.LocalScale;
        pressCoroutine
            .ChangeValue(scale, scale * 0.9f, value => Transform.LocalScale = value, 0.1f)
            .ChangeValue(scale * 0.9f, scale, value => Transform.LocalScale = value, 0.1f)
            .AddAction(() => activeCoroutine = null);
    }

    public override void TouchBeganCallback(Vector2 position)
    {
        if (callback is null || pressCoroutine is null) throw Unbound();
        // Ends an animation still under way before the same coroutine is run again.
        activeCoroutine?.Stop();
        callback(position);
        pressCoroutine.Run();
        activeCoroutine = pressCoroutine;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Without this, a running animation would go on setting the scale of a destroyed object.
        activeCoroutine?.Stop();
    }
}
