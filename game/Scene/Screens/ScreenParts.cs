using System.Numerics;
using Assets.Common.Scripts.Components.Buttons;
using Assets.Common.Scripts.Components.InputSystem;
using Assets.Common.Scripts.Components.Localization;
using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Ui;

namespace Assets.Scripts.Scene.Screens;

/// <summary>
/// The building blocks the screen builders share: placement, backdrops and panels, round icon
/// buttons, pill buttons with an icon and a localized caption, and labels. Every text that
/// names something comes from a localization key; texts from outside (names, titles) are plain.
/// </summary>
public static class ScreenParts
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>No inline sprites: the label shows its text exactly, markup included.</summary>
    private static readonly IconKind[] PlainText = [];

    /// <summary>
    /// A screen's root, stretched over the canvas, with its layer component built by
    /// <paramref name="build"/> from the finished parts. The root is built inactive, so nothing of
    /// the screen comes to life before its first opening, when the screen hides itself once and
    /// then shows.
    /// </summary>
    public static T Screen<T>(RectTransform canvas, string name, UiLayerTypes type, bool closeable, Func<RectTransform, T> build)
        where T : BaseFawnstepLayerUi
    {
        var root = UiFactory.CreateRect(name, canvas, active: false);
        root.StretchToParent();
        var screen = build(root);
        screen.UiLayerType = type;
        screen.IsCloseable = closeable;
        return root.GameObject.AddComponent(screen);
    }

    /// <summary>Anchors the element at one point of its parent, sized and offset in canvas units.</summary>
    public static RectTransform At(this RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        rect.Place(anchor, anchor, pivot ?? anchor, position, size);
        return rect;
    }

    /// <summary>Stretches the element over its parent, inset by the given edges.</summary>
    public static RectTransform Inset(this RectTransform rect, float left, float top, float right, float bottom)
    {
        rect.Place(Vector2.Zero, Vector2.One, Centre, new Vector2((left - right) / 2f, (bottom - top) / 2f), new Vector2(-(left + right), -(top + bottom)));
        return rect;
    }

    /// <summary>A full-screen tint that keeps touches from what lies beneath.</summary>
    public static Image Backdrop(RectTransform parent, Color color)
    {
        var image = UiFactory.CreateImage("Backdrop", parent, color);
        image.RectTransform.StretchToParent();
        image.GameObject.AddComponent<BlockingInputComponent>();
        return image;
    }

    /// <summary>A tint over everything below the main menu's header, keeping touches from the list under a panel.</summary>
    public static Image BelowHeader(RectTransform parent, Color color, float top)
    {
        var image = UiFactory.CreateImage("BelowHeader", parent, color);
        image.RectTransform.Inset(0f, top, 0f, 0f);
        image.GameObject.AddComponent<BlockingInputComponent>();
        return image;
    }

    /// <summary>A rounded panel that keeps touches from what lies beneath.</summary>
    public static Image Panel(RectTransform parent, string name, Color color, float radius = ScreenStyle.PanelRadius)
    {
        var image = UiFactory.CreateImage(name, parent, color, radius);
        image.GameObject.AddComponent<BlockingInputComponent>();
        return image;
    }

    /// <summary>A decoration: a rounded shape that the hit test does not see.</summary>
    public static Image Shape(RectTransform parent, string name, Color color, float radius = 0f)
    {
        var image = UiFactory.CreateImage(name, parent, color, radius);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// A hidden box with a wrapping localized text that a <see cref="NoticeItem"/> shows for a few
    /// seconds, as wide as <paramref name="parent"/> plus <paramref name="size"/>'s width, pinned at
    /// <paramref name="pivot"/> (the bottom or the top edge).
    /// </summary>
    public static NoticeItem Notice(RectTransform parent, string name, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        var box = Shape(parent, name, ScreenStyle.Notice, ScreenStyle.RowRadius);
        box.RectTransform.Place(new Vector2(0f, pivot.Y), new Vector2(1f, pivot.Y), pivot, offset, size);
        var text = PlainLabel(box.RectTransform, "Text", ScreenStyle.CaptionSize, ScreenStyle.TextPrimary, TextAnchor.MiddleCenter);
        text.WordWrap = true;
        text.Overflow = TextOverflowMode.Shrink;
        text.MinFontSize = ScreenStyle.CaptionSize * 0.6f;
        text.RectTransform.Inset(ScreenStyle.Gap, ScreenStyle.SmallGap, ScreenStyle.Gap, ScreenStyle.SmallGap);
        var localized = text.GameObject.AddComponent(new TextLocalizedComponent());
        box.GameObject.Hidden();
        return box.GameObject.AddComponent(new NoticeItem { Text = localized });
    }

    public static Image Icon(RectTransform parent, string name, IconKind icon, Color color, float size)
    {
        var image = UiFactory.CreateIcon(name, parent, icon, color);
        image.RaycastTarget = false;
        image.RectTransform.At(Centre, Vector2.Zero, new Vector2(size, size));
        return image;
    }

    /// <summary>A round button with an icon in its middle.</summary>
    public static SimpleButton IconButton(RectTransform parent, string name, IconKind icon, Color background, Color iconColor,
        float size = ScreenStyle.IconButtonSize, float? iconSize = null)
    {
        var disc = UiFactory.CreateImage(name, parent, background, size / 2f);
        disc.RectTransform.SizeDelta = new Vector2(size, size);
        Icon(disc.RectTransform, "Icon", icon, iconColor, iconSize ?? size * 0.5f);
        return disc.GameObject.AddComponent(new SimpleButton());
    }

    /// <summary>A pill-shaped button: an optional icon, then a localized caption that shrinks to fit.</summary>
    public static SimpleButton PillButton(RectTransform parent, string name, string captionKey, Color background, Color foreground,
        Vector2 size, IconKind icon = IconKind.None, float fontSize = ScreenStyle.HeadingSize)
    {
        var pill = UiFactory.CreateImage(name, parent, background, size.Y / 2f);
        pill.RectTransform.SizeDelta = size;
        var padding = size.Y * 0.4f;
        var textLeft = padding;
        if (icon != IconKind.None)
        {
            var iconSize = size.Y * 0.42f;
            var iconImage = Icon(pill.RectTransform, "Icon", icon, foreground, iconSize);
            iconImage.RectTransform.At(Left, new Vector2(padding, 0f), new Vector2(iconSize, iconSize));
            textLeft = padding + iconSize + ScreenStyle.SmallGap;
        }

        var caption = Text(pill.RectTransform, "Caption", captionKey, fontSize, foreground);
        caption.RectTransform.Inset(textLeft, 0f, padding, 0f);
        return pill.GameObject.AddComponent(new SimpleButton());
    }

    /// <summary>
    /// A label showing the text of <paramref name="key"/> in the current language, on one line
    /// that shrinks to fit or, with <paramref name="wrap"/>, over as many lines as its rectangle holds.
    /// </summary>
    public static TextLabel Text(RectTransform parent, string name, string key, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool wrap = false)
    {
        var label = Label(parent, name, fontSize, color, alignment, wrap);
        label.GameObject.AddComponent(new TextLocalizedComponent { LocalizationKey = key });
        return label;
    }

    /// <summary>A label whose text the screen sets (numbers, the crystal count).</summary>
    public static TextLabel Label(RectTransform parent, string name, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool wrap = false)
    {
        var label = UiFactory.CreateText(name, parent, string.Empty, fontSize, color, alignment);
        label.WordWrap = wrap;
        label.Overflow = TextOverflowMode.Shrink;
        label.MinFontSize = fontSize * ScreenStyle.MinTextScale;
        return label;
    }

    /// <summary>A label for text from outside the game (player names, track titles): no markup, cut with an ellipsis.</summary>
    public static TextLabel PlainLabel(RectTransform parent, string name, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var label = UiFactory.CreateText(name, parent, string.Empty, fontSize, color, alignment);
        label.WordWrap = false;
        label.Overflow = TextOverflowMode.Ellipsis;
        label.SpriteIcons = PlainText;
        return label;
    }

    /// <summary>
    /// The crystal count in a pill, in the crystal's colour. With <paramref name="inlineIcon"/> the
    /// screen writes the icon into the text as an inline sprite; otherwise the pill draws it before the number.
    /// </summary>
    public static TextLabel CrystalPill(RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, bool inlineIcon)
    {
        var pill = Shape(parent, "Crystals", ScreenStyle.PanelRaised, size.Y / 2f);
        pill.RectTransform.At(anchor, position, size);
        var padding = size.Y * 0.3f;
        var label = Label(pill.RectTransform, "Count", size.Y * 0.5f, ScreenStyle.Crystal);
        label.SpriteIcons = [IconKind.Crystal];
        if (inlineIcon)
        {
            label.RectTransform.Inset(padding, 0f, padding, 0f);
            return label;
        }

        var iconSize = size.Y * 0.5f;
        Icon(pill.RectTransform, "Icon", IconKind.Crystal, ScreenStyle.Crystal, iconSize).RectTransform.At(Left, new Vector2(padding, 0f), new Vector2(iconSize, iconSize));
        label.RectTransform.Inset(padding + iconSize + ScreenStyle.SmallGap / 2f, 0f, padding, 0f);
        return label;
    }

    /// <summary>An empty element, for grouping parts that show and hide together.</summary>
    public static RectTransform Group(RectTransform parent, string name) => UiFactory.CreateRect(name, parent);

    /// <summary>The rectangle of a component's object.</summary>
    public static RectTransform Rect(this Component component) =>
        component.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{component.Name}' has no rectangle.");

    /// <summary>The component of kind <typeparamref name="T"/> on the child named <paramref name="childName"/>.</summary>
    public static T Part<T>(this Component component, string childName) where T : class =>
        component.Transform.Find(childName)?.GameObject.GetComponent<T>()
        ?? throw new InvalidOperationException($"'{component.Name}' has no part '{childName}' with a {typeof(T).Name}.");

    public static GameObject Hidden(this GameObject gameObject)
    {
        gameObject.SetActive(false);
        return gameObject;
    }
}
