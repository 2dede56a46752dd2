using Quelvar.Platform.Rendering;

namespace Quelvar.Platform.Raylib.Rendering;

/// <summary>A blended renderer waiting to be drawn, with what orders it: sorting order, then far to near, then registration.</summary>
internal struct TransparentItem
{
    public MeshRenderer Renderer;
    public float Distance;
    public int Sequence;

    /// <summary>Cached once, so sorting allocates no delegate per frame.</summary>
    public static readonly Comparison<TransparentItem> DrawOrder = Compare;

    private static int Compare(TransparentItem a, TransparentItem b)
    {
        var order = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
        if (order != 0) return order;
        var depth = b.Distance.CompareTo(a.Distance);
        return depth != 0 ? depth : a.Sequence.CompareTo(b.Sequence);
    }
}
