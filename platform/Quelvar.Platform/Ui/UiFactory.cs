using System.Numerics;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Scene;

namespace Quelvar.Platform.Ui;

/// <summary>Builds UI elements: a scene object with a rectangle and, for most, a graphic.</summary>
public static class UiFactory
{
    public static Canvas CreateCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var gameObject = new GameObject(name);
        gameObject.AddComponent<RectTransform>();
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty element under <paramref name="parent"/> (none: a top-level element, as a template is).</summary>
    public static RectTransform CreateRect(string name, RectTransform? parent, bool active = true)
    {
        var gameObject = new GameObject(name, parent?.Transform, active);
        return gameObject.AddComponent<RectTransform>();
    }

    /// <summary>An element stretched over its whole parent.</summary>
    public static RectTransform CreateStretched(string name, RectTransform parent)
    {
        var rect = CreateRect(name, parent);
        rect.StretchToParent();
        return rect;
    }

    public static Image CreateImage(string name, RectTransform? parent, Color color, float cornerRadius = 0f)
    {
        var rect = CreateRect(name, parent);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static Image CreateIcon(string name, RectTransform? parent, IconKind icon, Color color)
    {
        var image = CreateImage(name, parent, color);
        image.Sprite = Sprite.FromIcon(icon);
        return image;
    }

    public static TextLabel CreateText(string name, RectTransform? parent, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rect = CreateRect(name, parent);
        var label = rect.GameObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>
    /// A vertical scroll view: the returned component's object is the clipping viewport, and its
    /// <see cref="ScrollView.Content"/> is a child stretched across it, anchored at its top, with
    /// its pivot at its top edge; rows go under the content.
    /// </summary>
    public static ScrollView CreateScrollView(string name, RectTransform? parent)
    {
        var viewport = CreateRect(name, parent);
        viewport.GameObject.AddComponent<RectMask>();
        var content = CreateRect("Content", viewport);
        content.Place(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 0f));
        var scrollView = viewport.GameObject.AddComponent<ScrollView>();
        scrollView.Content = content;
        return scrollView;
    }
}
