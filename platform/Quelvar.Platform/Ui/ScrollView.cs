using Quelvar.Platform.Input;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Timing;

namespace Quelvar.Platform.Ui;

/// <summary>
/// A vertical scroll view: its own rectangle is the viewport (clipped by a <see cref="RectMask"/>),
/// <see cref="Content"/> is anchored at the viewport's top and moved up and down by the mouse wheel
/// over the viewport and by a finger drag that began inside it, with inertia after the drag. The
/// offset stays between 0 (top) and the content's overhang.
/// </summary>
public sealed class ScrollView : Component
{
    private const float StopSpeed = 1f;

    private int dragFinger = -1;
    private float velocity;

    public RectTransform? Content { get; set; }

    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>A wheel notch lands on a whole number of <see cref="WheelStep"/>s (a list scrolls by whole rows).</summary>
    public bool SnapWheelToSteps { get; set; }

    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public bool Inertia { get; set; } = true;

    public bool IsDragging => dragFinger >= 0;

    public RectTransform Viewport => GetComponent<RectTransform>() ?? throw new InvalidOperationException($"Scroll view '{Name}' has no rectangle.");

    /// <summary>How far the content is scrolled up, in canvas units; 0 shows its top.</summary>
    public float Offset
    {
        get => Content?.AnchoredPosition.Y ?? 0f;
        set
        {
            if (Content is null) return;
            var position = Content.AnchoredPosition;
            position.Y = Math.Clamp(value, 0f, MaxOffset);
            Content.AnchoredPosition = position;
        }
    }

    /// <summary>The largest offset: how much taller the content is than the viewport.</summary>
    public float MaxOffset => Content is null ? 0f : Math.Max(0f, Content.Size.Y - Viewport.Size.Y);

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float NormalizedPosition
    {
        get => MaxOffset <= 0f ? 1f : 1f - Offset / MaxOffset;
        set => Offset = (1f - Math.Clamp(value, 0f, 1f)) * MaxOffset;
    }

    // Whole steps from the nearest step boundary in the wheel's direction; even a small touchpad notch moves one step.
    private float SnappedStep(float wheel)
    {
        var steps = Offset / WheelStep;
        var notches = MathF.Max(1f, MathF.Round(MathF.Abs(wheel)));
        var target = wheel > 0f ? MathF.Ceiling(steps - 1e-3f) - notches : MathF.Floor(steps + 1e-3f) + notches;
        return target * WheelStep;
    }

    protected override void OnDisable()
    {
        dragFinger = -1;
        velocity = 0f;
    }

    protected override void Update()
    {
        if (Content is null) return;
        var viewport = Viewport;
        var unitsPerPixel = 1f / Math.Max(1e-6f, Transform.LossyScale.Y);

        var wheel = DeviceInput.ScrollWheel;
        if (wheel != 0f && DeviceInput.PointerPosition is { } pointer && viewport.Contains(pointer))
        {
            velocity = 0f;
            Offset = SnapWheelToSteps && WheelStep > 0f ? SnappedStep(wheel) : Offset - wheel * WheelStep;
        }

        foreach (var touch in DeviceInput.Touches)
        {
            switch (touch.Phase)
            {
                case TouchPhase.Began when dragFinger < 0 && viewport.Contains(touch.Position):
                    dragFinger = touch.FingerId;
                    velocity = 0f;
                    break;
                case TouchPhase.Moved when touch.FingerId == dragFinger:
                    var step = touch.DeltaPosition.Y * unitsPerPixel;
                    Offset += step;
                    velocity = step / Time.UnscaledDeltaTime;
                    break;
                case TouchPhase.Stationary when touch.FingerId == dragFinger:
                    velocity = 0f;
                    break;
                case TouchPhase.Ended or TouchPhase.Canceled when touch.FingerId == dragFinger:
                    dragFinger = -1;
                    if (!Inertia) velocity = 0f;
                    break;
            }
        }

        if (dragFinger >= 0 || velocity == 0f) return;
        var dt = Time.UnscaledDeltaTime;
        var before = Offset;
        Offset += velocity * dt;
        velocity *= MathF.Pow(DecelerationRate, dt);
        if (Math.Abs(velocity) < StopSpeed || Offset == before) velocity = 0f;
    }
}
