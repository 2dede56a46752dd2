using System.Numerics;
using Quelvar.Platform.Scene;

namespace Quelvar.Platform.Ui;

/// <summary>
/// The rectangle of a UI element: anchors (fractions of the parent rectangle), a pivot (fraction
/// of its own rectangle), the anchored position (pivot relative to the anchor reference point) and
/// the size delta (size beyond the anchors' span). The object's <see cref="Transform"/> carries the
/// rotation, the scale and the resulting local position, so world corners compose through the
/// hierarchy like any scene object; under a canvas world units are screen pixels, y up.
/// A local position written straight to the transform is taken over as the new anchored position.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector3 syncedLocalPosition;
    private bool hasSynced;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Change(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Change(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Change(ref pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Change(ref sizeDelta, value);
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return anchoredPosition;
        }

        set
        {
            Sync();
            anchoredPosition = value;
            WriteLocalPosition();
        }
    }

    /// <summary>The parent element's rectangle, or null at the top of a UI hierarchy.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Width and height in this element's own units.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            return parent is null ? sizeDelta : parent.Size * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>The rectangle in local space, relative to the pivot: (x, y) is its lower-left corner.</summary>
    public (Vector2 Min, Vector2 Max) Rect
    {
        get
        {
            var size = Size;
            var min = -pivot * size;
            return (min, min + size);
        }
    }

    /// <summary>Local position of the pivot in the parent's space (the transform's, kept in step).</summary>
    public Vector3 LocalPosition
    {
        get
        {
            Sync();
            return Transform.LocalPosition;
        }

        set
        {
            Transform.LocalPosition = value;
            Sync();
        }
    }

    /// <summary>Local to world, after bringing this element and its ancestors in step.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            for (var rect = this; rect is not null; rect = rect.ParentRect) rect.Sync();
            return Transform.LocalToWorldMatrix;
        }
    }

    /// <summary>
    /// Writes the four world corners in the order bottom-left, top-left, top-right, bottom-right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var matrix = LocalToWorldMatrix;
        var (min, max) = Rect;
        corners[0] = Vector3.Transform(new Vector3(min.X, min.Y, 0f), matrix);
        corners[1] = Vector3.Transform(new Vector3(min.X, max.Y, 0f), matrix);
        corners[2] = Vector3.Transform(new Vector3(max.X, max.Y, 0f), matrix);
        corners[3] = Vector3.Transform(new Vector3(max.X, min.Y, 0f), matrix);
    }

    /// <summary>The axis-aligned screen rectangle around the world corners.</summary>
    public ScreenRect GetScreenRect()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        GetWorldCorners(corners);
        return ScreenRect.Around(corners);
    }

    /// <summary>Whether a world point (screen pixels) lies inside this rectangle, rotation and scale included.</summary>
    public bool Contains(Vector2 worldPoint)
    {
        if (!Matrix4x4.Invert(LocalToWorldMatrix, out var inverse)) return false;
        var local = Vector3.Transform(new Vector3(worldPoint, 0f), inverse);
        var (min, max) = Rect;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }

    /// <summary>Sets the size along one axis, keeping the anchors: the size delta absorbs the difference.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var delta = sizeDelta;
        if (axis == Axis.Horizontal) delta.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else delta.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = delta;
    }

    /// <summary>Sets anchors, pivot, anchored position and size delta at once.</summary>
    public RectTransform Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        Sync();
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.sizeDelta = sizeDelta;
        this.anchoredPosition = anchoredPosition;
        WriteLocalPosition();
        return this;
    }

    /// <summary>Stretches this element over its whole parent.</summary>
    public void StretchToParent()
    {
        Sync();
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        WriteLocalPosition();
    }

    /// <summary>
    /// Adopts a local position written to the transform from outside since the last sync (before
    /// the first one, a non-zero position counts as written; a new element is at anchored position
    /// zero), then writes the position
    /// that follows from the anchored position and the parent's current rectangle.
    /// </summary>
    internal void Sync()
    {
        var local = Transform.LocalPosition;
        var written = hasSynced ? local != syncedLocalPosition : local.X != 0f || local.Y != 0f;
        if (written) anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference();

        WriteLocalPosition();
    }

    protected override void Awake() => Sync();

    private void Change(ref Vector2 field, Vector2 value)
    {
        Sync();
        field = value;
        WriteLocalPosition();
    }

    private void WriteLocalPosition()
    {
        var reference = AnchorReference() + anchoredPosition;
        var local = new Vector3(reference.X, reference.Y, Transform.LocalPosition.Z);
        Transform.LocalPosition = local;
        syncedLocalPosition = local;
        hasSynced = true;
    }

    /// <summary>The point of the parent rectangle the anchored position is measured from.</summary>
    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent is null) return Vector2.Zero;
        var (parentMin, parentMax) = parent.Rect;
        var parentSize = parentMax - parentMin;
        return parentMin + parentSize * Vector2.Lerp(anchorMin, anchorMax, pivot);
    }
}
