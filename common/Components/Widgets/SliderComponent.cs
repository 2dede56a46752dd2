using System.Numerics;
using Assets.Common.Scripts.Components.InputSubscribers;
using Assets.Common.Scripts.Contracts.InputSubscribers;
using Quelvar.Platform.Input;
using Quelvar.Platform.Ui;

namespace Assets.Common.Scripts.Components.Widgets;

/// <summary>
/// A horizontal slider from 0 to 1 on a raycast-target track: a touch on the track sets the value
/// at the finger, a drag that began on it follows the finger, and while it has the keyboard or
/// gamepad focus left and right move it by <see cref="KeyStep"/>. The fill and the knob show the
/// value; the screen's callback hears every change.
/// </summary>
public sealed class SliderComponent : InputSubscriber, ITouchBeginSubscriber, ITouchMoveSubscriber, IFocusAdjustable
{
    private float value;
    private Action<float>? changed;

    public SliderComponent() => blockInput = true;

    /// <summary>The part of the track that is filled up to the value, anchored on the track's left edge.</summary>
    public required RectTransform Fill { get; init; }

    /// <summary>The handle, centred on the value.</summary>
    public required RectTransform Knob { get; init; }

    /// <summary>How much one press of left or right moves the value.</summary>
    public float KeyStep { get; set; } = 0.1f;

    /// <summary>Values are kept on multiples of this; 0 keeps any value.</summary>
    public float Step { get; set; }

    public float Value => value;

    /// <summary>Shows <paramref name="initial"/> and binds the callback of later changes, replacing any earlier one.</summary>
    public void Initialize(float initial, Action<float> onChanged)
    {
        changed = onChanged;
        Show(Math.Clamp(initial, 0f, 1f));
    }

    public void TouchBeganCallback(Vector2 position) => SetFromScreen(position);

    public void TouchMoveCallback(IReadOnlyList<Touch> movedTouches, IReadOnlyList<ITouchSubscriber> initialTouched)
    {
        if (movedTouches.Count == 0 || !Began(initialTouched)) return;
        SetFromScreen(movedTouches[0].Position);
    }

    public void Adjust(int direction) => Set(value + Math.Sign(direction) * KeyStep);

    private bool Began(IReadOnlyList<ITouchSubscriber> initialTouched)
    {
        foreach (var subscriber in initialTouched)
        {
            if (ReferenceEquals(subscriber, this)) return true;
        }

        return false;
    }

    private void SetFromScreen(Vector2 position)
    {
        var rect = GetComponent<RectTransform>()!.GetScreenRect();
        if (rect.Width <= 0f) return;
        Set((position.X - rect.XMin) / rect.Width);
    }

    private void Set(float next)
    {
        if (Step > 0f) next = MathF.Round(next / Step) * Step;
        next = Math.Clamp(next, 0f, 1f);
        if (next == value) return;
        Show(next);
        changed?.Invoke(next);
    }

    private void Show(float shown)
    {
        value = shown;
        Fill.AnchorMax = new Vector2(shown, Fill.AnchorMax.Y);
        Knob.AnchorMin = new Vector2(shown, Knob.AnchorMin.Y);
        Knob.AnchorMax = new Vector2(shown, Knob.AnchorMax.Y);
    }
}
