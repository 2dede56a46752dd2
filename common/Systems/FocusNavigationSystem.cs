using System.Numerics;
using Assets.Common.Scripts.Contracts.InputSubscribers;
using Assets.Common.Scripts.Contracts.Ui;
using Quelvar.Platform.Input;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Timing;
using Quelvar.Platform.Ui;

namespace Assets.Common.Scripts.Systems;

/// <summary>
/// Keyboard and gamepad play of the screens. One control of the screen on top has the focus (its
/// default when the screen changes, else the first): the arrows, the D-pad and the left stick move
/// it to the nearest control that way, Tab and Shift+Tab through the controls in their order;
/// Enter, Space, A and Start press it through the touch dispatch, so blocking holds as for a
/// finger; left and right change a focused slider. A frame shows the focus while the player uses
/// keys or a pad. Moving the focus into a scrolled list scrolls the list to show it. The back key
/// (Escape, Backspace, B) stays the back-key system's.
/// </summary>
public sealed class FocusNavigationSystem : TickSystemListener
{
    /// <summary>How far the frame stands out around the focused control, in canvas units.</summary>
    public const float FramePadding = 10f;

    public const float FrameWidth = 6f;

    // A held direction repeats after this delay, then at this period (seconds).
    private const float RepeatDelay = 0.4f;
    private const float RepeatPeriod = 0.12f;

    // The stick counts as pushed beyond this, and as back at rest below the lower value.
    private const float StickPush = 0.6f;
    private const float StickRest = 0.35f;

    private static readonly Color FrameColor = new(1f, 0.92f, 0.35f, 1f);

    private readonly InputSystem inputSystem;
    private readonly List<Component> controls = new();
    private GameObject? root;
    private Component? focused;
    private bool scanned;
    private Image? frame;
    private NavigationDirection heldDirection;
    private float repeatIn;

    public FocusNavigationSystem(InputSystem inputSystem)
    {
        this.inputSystem = inputSystem;
        Interval = 0f;
    }

    /// <summary>Where the focus may go; set once the screens' manager exists.</summary>
    public IFocusScope? Scope { get; set; }

    /// <summary>The focused control: a touch-begin subscriber of the screen on top, or null.</summary>
    public Component? Focused => focused;

    /// <summary>Whether the focus frame is on the screen.</summary>
    public bool IsFrameShown => frame is { } image && image.GameObject.Exists && image.GameObject.ActiveInHierarchy;

    public override void TickWithInterval()
    {
        var currentRoot = Scope?.FocusRoot;
        if (currentRoot is not null && !currentRoot.ActiveInHierarchy) currentRoot = null;
        if (!ReferenceEquals(currentRoot, root))
        {
            root = currentRoot;
            scanned = false;
            SetFocus(root is null ? null : ValidOrNull(Scope?.DefaultFocus));
        }

        var direction = ReadDirection();
        var activate = DeviceInput.WasKeyPressed(Key.Enter) || DeviceInput.WasKeyPressed(Key.Space)
            || DeviceInput.WasPadButtonPressed(PadButton.A) || DeviceInput.WasPadButtonPressed(PadButton.Start);

        if (root is not null && (focused is null || !IsValid(focused)))
        {
            // A screen without controls is looked through once, and again only when the player asks or the focused control went away.
            if (!scanned || focused is not null || direction != NavigationDirection.None || activate)
            {
                Collect();
                SetFocus(ValidOrNull(Scope?.DefaultFocus) ?? (controls.Count > 0 ? controls[0] : null));
            }
        }

        if (focused is not null)
        {
            if (direction != NavigationDirection.None) Move(direction);
            if (activate && focused is { } control && control is not IFocusAdjustable) inputSystem.DispatchPress(Centre(control));
        }

        UpdateFrame();
    }

    private void Move(NavigationDirection direction)
    {
        var current = focused!;
        if (direction is NavigationDirection.Left or NavigationDirection.Right && current is IFocusAdjustable adjustable)
        {
            adjustable.Adjust(direction == NavigationDirection.Right ? 1 : -1);
            return;
        }

        Collect();
        if (controls.Count == 0) return;
        var index = controls.IndexOf(current);
        Component? next = direction switch
        {
            NavigationDirection.Next => controls[(index + 1) % controls.Count],
            NavigationDirection.Previous => controls[(index - 1 + controls.Count) % controls.Count],
            _ => Nearest(current, direction),
        };
        if (direction is NavigationDirection.Up or NavigationDirection.Down && ScrollFurther(current, next, direction == NavigationDirection.Down)) return;
        if (next is not null) SetFocus(next);
    }

    /// <summary>
    /// Leaving a list that can still scroll that way scrolls it by a row instead, so a list that
    /// shows its rows through a few reused ones can bring the next row in with its own update.
    /// </summary>
    private static bool ScrollFurther(Component control, Component? next, bool down)
    {
        if (ListOf(control) is not { } list || (next is not null && ReferenceEquals(ListOf(next), list))) return false;
        if (down ? list.Offset >= list.MaxOffset : list.Offset <= 0f) return false;
        var height = control.GetComponent<RectTransform>()!.GetScreenRect().Height / Math.Max(1e-6f, list.Transform.LossyScale.Y);
        list.Offset += down ? height : -height;
        return true;
    }

    private static ScrollView? ListOf(Component control)
    {
        for (var parent = control.Transform.Parent; parent is not null; parent = parent.Parent)
        {
            if (parent.GameObject.GetComponent<ScrollView>() is { } list) return list;
        }

        return null;
    }

    /// <summary>The control whose centre lies nearest in <paramref name="direction"/>, sideways distance counting double.</summary>
    private Component? Nearest(Component from, NavigationDirection direction)
    {
        var origin = Centre(from);
        var axis = direction switch
        {
            NavigationDirection.Up => Vector2.UnitY,
            NavigationDirection.Down => -Vector2.UnitY,
            NavigationDirection.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        Component? best = null;
        var bestScore = float.MaxValue;
        foreach (var control in controls)
        {
            if (ReferenceEquals(control, from)) continue;
            var offset = Centre(control) - origin;
            var along = Vector2.Dot(offset, axis);
            if (along <= 1f) continue;
            var across = MathF.Abs(offset.X * axis.Y - offset.Y * axis.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = control;
            }
        }

        return best;
    }

    private NavigationDirection ReadDirection()
    {
        if (DeviceInput.WasKeyPressed(Key.Tab)) return DeviceInput.IsKeyDown(Key.Shift) ? NavigationDirection.Previous : NavigationDirection.Next;
        if (DeviceInput.WasKeyPressed(Key.Up)) return NavigationDirection.Up;
        if (DeviceInput.WasKeyPressed(Key.Down)) return NavigationDirection.Down;
        if (DeviceInput.WasKeyPressed(Key.Left)) return NavigationDirection.Left;
        if (DeviceInput.WasKeyPressed(Key.Right)) return NavigationDirection.Right;
        return PadDirection();
    }

    /// <summary>The D-pad or the stick: a push moves once, holding it repeats.</summary>
    private NavigationDirection PadDirection()
    {
        var held = HeldPadDirection();
        if (held == NavigationDirection.None)
        {
            heldDirection = NavigationDirection.None;
            return NavigationDirection.None;
        }

        if (held != heldDirection)
        {
            heldDirection = held;
            repeatIn = RepeatDelay;
            return held;
        }

        repeatIn -= Time.UnscaledDeltaTime;
        if (repeatIn > 0f) return NavigationDirection.None;
        repeatIn += RepeatPeriod;
        return held;
    }

    private NavigationDirection HeldPadDirection()
    {
        if (DeviceInput.IsPadButtonDown(PadButton.DPadUp)) return NavigationDirection.Up;
        if (DeviceInput.IsPadButtonDown(PadButton.DPadDown)) return NavigationDirection.Down;
        if (DeviceInput.IsPadButtonDown(PadButton.DPadLeft)) return NavigationDirection.Left;
        if (DeviceInput.IsPadButtonDown(PadButton.DPadRight)) return NavigationDirection.Right;

        var stick = DeviceInput.LeftStick;
        var threshold = heldDirection == NavigationDirection.None ? StickPush : StickRest;
        if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) < threshold) return NavigationDirection.None;
        if (MathF.Abs(stick.X) > MathF.Abs(stick.Y)) return stick.X > 0f ? NavigationDirection.Right : NavigationDirection.Left;
        return stick.Y > 0f ? NavigationDirection.Up : NavigationDirection.Down;
    }

    /// <summary>The controls of the root in hierarchy order: active touch-begin subscribers with a rectangle.</summary>
    private void Collect()
    {
        scanned = true;
        controls.Clear();
        if (root is not null) CollectUnder(root.Transform);
    }

    private void CollectUnder(Transform parent)
    {
        var gameObject = parent.GameObject;
        if (!gameObject.ActiveSelf) return;
        if (gameObject.GetComponent<ITouchBeginSubscriber>() is Component control && control.GetComponent<RectTransform>() is not null) controls.Add(control);
        for (var i = 0; i < parent.ChildCount; i++) CollectUnder(parent.GetChild(i));
    }

    private Component? ValidOrNull(Component? control) => control is not null && IsValid(control) ? control : null;

    private bool IsValid(Component control) =>
        root is not null && control.GameObject.Exists && control.GameObject.ActiveInHierarchy
        && control is ITouchBeginSubscriber && control.Transform.IsChildOf(root.Transform);

    private void SetFocus(Component? control)
    {
        if (ReferenceEquals(control, focused)) return;
        focused = control;
        if (control is not null) ScrollIntoView(control);
    }

    /// <summary>Scrolls the list that holds <paramref name="control"/> so that the control is inside its viewport.</summary>
    private static void ScrollIntoView(Component control)
    {
        if (ListOf(control) is not { } list) return;
        var view = list.Viewport.GetScreenRect();
        var rect = control.GetComponent<RectTransform>()!.GetScreenRect();
        var unitsPerPixel = 1f / Math.Max(1e-6f, list.Transform.LossyScale.Y);
        if (rect.YMin < view.YMin) list.Offset += (view.YMin - rect.YMin) * unitsPerPixel;
        else if (rect.YMax > view.YMax) list.Offset -= (rect.YMax - view.YMax) * unitsPerPixel;
    }

    private static Vector2 Centre(Component control)
    {
        var rect = control.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2((rect.XMin + rect.XMax) / 2f, (rect.YMin + rect.YMax) / 2f);
    }

    /// <summary>Keeps the frame on the focused control while keys or a pad are in use; it is made again when a screen took it along when destroyed.</summary>
    private void UpdateFrame()
    {
        var show = focused is not null && DeviceInput.LastDevice != InputDevice.Pointer;
        if (!show)
        {
            if (frame is { } shown && shown.GameObject.Exists && shown.GameObject.ActiveSelf) shown.GameObject.SetActive(false);
            return;
        }

        var target = focused!.GetComponent<RectTransform>()!;
        var made = frame is null || !frame.GameObject.Exists;
        if (made)
        {
            frame = UiFactory.CreateImage("FocusFrame", target, FrameColor);
            frame.RaycastTarget = false;
            frame.OutlineWidth = FrameWidth;
        }

        var rect = frame!.RectTransform;
        if (made || !ReferenceEquals(rect.Transform.Parent, target.Transform))
        {
            rect.Transform.SetParent(target.Transform, worldPositionStays: false);
            var padding = new Vector2(2f * FramePadding, 2f * FramePadding);
            rect.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, padding);
            frame.CornerRadius = (focused.GetComponent<Image>()?.CornerRadius ?? 0f) + FramePadding;
        }

        if (rect.Transform.SiblingIndex != target.Transform.ChildCount - 1) rect.Transform.SetAsLastSibling();
        if (!frame.GameObject.ActiveSelf) frame.GameObject.SetActive(true);
    }
}
