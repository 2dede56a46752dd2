using System.Numerics;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Scene;

namespace Quelvar.Platform.Ui;

/// <summary>
/// A drawable UI element with a colour. When <see cref="RaycastTarget"/> is set, the UI hit test
/// finds its object wherever its rectangle covers the point, whatever its alpha, so a fully
/// transparent graphic can catch and block touches.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? rectTransform;

    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle; added to the object when it has none.</summary>
    public RectTransform RectTransform => rectTransform ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Whether a screen point hits this graphic (its rectangle, rotation and scale included).</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform.Contains(screenPoint);
}
