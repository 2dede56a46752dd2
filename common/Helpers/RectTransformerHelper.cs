using System.Numerics;
using Quelvar.Platform.Input;
using Quelvar.Platform.Rendering;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Ui;

namespace Assets.Common.Scripts.Helpers;

/// <summary>
/// Measures and changes UI rectangles. Widths and heights are in world units (screen pixels under
/// a canvas; an element without a parent measures in its own units).
/// </summary>
public static class RectTransformerHelper
{
    /// <summary>
    /// Each child's component of kind <typeparamref name="T"/>, in child order, active or not; a child
    /// without one is skipped, or gives a null entry with <paramref name="includeInactive"/>.
    /// </summary>
    public static List<T?> GetChilds<T>(RectTransform rectTransform, bool includeInactive = false) where T : class
    {
        var result = new List<T?>(rectTransform.Transform.ChildCount);
        foreach (var child in rectTransform.Transform.Children)
        {
            var component = child.GameObject.GetComponent<T>();
            if (component is not null || includeInactive) result.Add(component);
        }

        return result;
    }

    public static void DestroyAllChilds(RectTransform rectTransform) => TransformerHelper.DestroyAllChilds(rectTransform.Transform);

    public static float GetWidth(RectTransform rectTransform)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rectTransform.GetWorldCorners(corners);
        return Math.Abs(corners[0].X - corners[3].X);
    }

    public static float GetHeight(RectTransform rectTransform)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rectTransform.GetWorldCorners(corners);
        return Math.Abs(corners[0].Y - corners[2].Y);
    }

    public static Vector3 GetLeftTopCornerPosition(RectTransform rectTransform) => Corner(rectTransform, 1);

    public static Vector3 GetRightTopCornerPosition(RectTransform rectTransform) => Corner(rectTransform, 2);

    /// <summary>Whether all four corners, projected by the camera, lie on the screen.</summary>
    public static bool IsFullyVisibleFrom(RectTransform rectTransform, Camera camera) => CountVisibleCorners(rectTransform, camera) == 4;

    /// <summary>Whether at least one corner, projected by the camera, lies on the screen.</summary>
    public static bool IsVisibleFrom(RectTransform rectTransform, Camera camera) => CountVisibleCorners(rectTransform, camera) > 0;

    /// <summary>
    /// Projects a world point through the camera's view onto the screen, in pixels with the origin at
    /// the lower-left corner; false for a point behind the camera, which is never on the screen.
    /// </summary>
    public static bool TryWorldToScreenPoint(Camera camera, Vector3 world, Vector2 screenSize, out Vector2 screenPoint)
    {
        var view = camera.View;
        var local = Vector3.Transform(world - view.Position, Quaternion.Inverse(view.Rotation));
        screenPoint = default;
        if (local.Z <= 0f || screenSize.Y <= 0f) return false;
        var halfHeight = MathF.Tan(view.FieldOfView * MathF.PI / 360f) * local.Z;
        var halfWidth = halfHeight * screenSize.X / screenSize.Y;
        screenPoint = new Vector2((local.X / halfWidth * 0.5f + 0.5f) * screenSize.X, (local.Y / halfHeight * 0.5f + 0.5f) * screenSize.Y);
        return true;
    }

    /// <summary>Whether <paramref name="border"/> is given and at least one corner lies inside its world corners, bounds included.</summary>
    public static bool IsVisibleFrom(RectTransform rectTransform, RectTransform? border)
    {
        if (border is null) return false;
        Span<Vector3> b = stackalloc Vector3[4];
        Span<Vector3> corners = stackalloc Vector3[4];
        border.GetWorldCorners(b);
        rectTransform.GetWorldCorners(corners);
        foreach (var c in corners)
        {
            if (c.X >= b[0].X && c.X >= b[1].X && c.X <= b[2].X && c.X <= b[3].X &&
                c.Y >= b[0].Y && c.Y <= b[1].Y && c.Y <= b[2].Y && c.Y >= b[3].Y) return true;
        }

        return false;
    }

    /// <summary>Sets the anchored position; an absent x or y keeps the current one, <paramref name="z"/> has no effect.</summary>
    public static void ChangeAnchoredPosition(RectTransform transform, float? x = null, float? y = null, float? z = null)
    {
        var position = transform.AnchoredPosition;
        transform.AnchoredPosition = new Vector2(x ?? position.X, y ?? position.Y);
    }

    /// <summary>
    /// Height of <paramref name="child"/> in the units of its parent <paramref name="container"/>, so
    /// lists line up under a scaled canvas; equal to <see cref="GetHeight"/> where world and local units agree.
    /// </summary>
    internal static float GetHeightIn(RectTransform container, RectTransform child) => GetHeight(child) / WorldScale(container.Transform).Y;

    internal static float GetWidthIn(RectTransform container, RectTransform child) => GetWidth(child) / WorldScale(container.Transform).X;

    private static int CountVisibleCorners(RectTransform rectTransform, Camera camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rectTransform.GetWorldCorners(corners);
        var screen = DeviceInput.ScreenSize;
        var visible = 0;
        foreach (var corner in corners)
        {
            if (TryWorldToScreenPoint(camera, corner, screen, out var p) && p.X >= 0f && p.X < screen.X && p.Y >= 0f && p.Y < screen.Y) visible++;
        }

        return visible;
    }

    private static Vector3 WorldScale(Transform transform)
    {
        var scale = transform.LossyScale;
        return new Vector3(scale.X == 0f ? 1f : Math.Abs(scale.X), scale.Y == 0f ? 1f : Math.Abs(scale.Y), 1f);
    }

    private static Vector3 Corner(RectTransform rectTransform, int index)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rectTransform.GetWorldCorners(corners);
        return corners[index];
    }
}
