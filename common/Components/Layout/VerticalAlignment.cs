using System.Numerics;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Ui;

namespace Assets.Common.Scripts.Components.Layout;

/// <summary>
/// Stacks the active children of its element downwards, <see cref="Spacing"/> apart, whenever their
/// number changes (not when a child changes size), and with <see cref="UpdateWrapperSize"/> sizes
/// the element to them.
/// </summary>
public class VerticalAlignment : Component
{
    protected RectTransform? content;
    protected List<RectTransform> childs = new();
    protected float spacing;
    protected bool updateWrapperSize;
    private readonly List<RectTransform> current = new();

    /// <summary>Reorders the children before each layout; optional.</summary>
    public Func<List<RectTransform>, List<RectTransform>>? OrderByFunc { get; set; }

    public float Spacing
    {
        get => spacing;
        set => spacing = value;
    }

    public bool UpdateWrapperSize
    {
        get => updateWrapperSize;
        set => updateWrapperSize = value;
    }

    /// <summary>Lays the children out now: drops destroyed ones, sizes the element, orders and stacks them.</summary>
    public void UpdateChildPositions()
    {
        childs.RemoveAll(static c => !c.GameObject.Exists);
        UpdateContentSize();
        if (OrderByFunc is not null) childs = OrderByFunc(childs);
        var sum = 0f;
        foreach (var child in childs)
        {
            child.LocalPosition = new Vector3(child.LocalPosition.X, -sum, 0f);
            sum += child.Size.Y + spacing;
        }
    }

    protected override void Awake()
    {
        content = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        content.LocalPosition = Vector3.Zero;
        childs = new List<RectTransform>();
    }

    protected override void LateUpdate()
    {
        if (content is null) return;
        var previous = childs.Count;
        current.Clear();
        foreach (var child in content.Transform.Children)
        {
            if (child.GameObject.ActiveSelf && child.GameObject.GetComponent<RectTransform>() is { } rect) current.Add(rect);
        }

        childs.RemoveAll(static c => !c.GameObject.Exists);
        if (current.Count == previous || current.Count == 0) return;
        childs.Clear();
        childs.AddRange(current);
        UpdateChildPositions();
    }

    /// <summary>With <see cref="UpdateWrapperSize"/>: the element's height becomes the children's heights plus the spacing between them.</summary>
    protected virtual void UpdateContentSize()
    {
        if (!updateWrapperSize || content is null) return;
        var total = 0f;
        foreach (var child in childs) total += child.Size.Y + spacing;
        foreach (var child in childs) child.Transform.SetParent(null, true);
        content.SetSizeWithCurrentAnchors(Axis.Vertical, total - spacing);
        foreach (var child in childs) child.Transform.SetParent(content.Transform, true);
    }
}
