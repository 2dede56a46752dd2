/*
 * Sorts items by ascending sorting order, then by distance with the operands swapped so that
 * farther ones come first, then by ascending sequence.
 */
namespace Quelvar.Platform.Raylib.Rendering;

internal sealed class TransparentItemComparer : IComparer<TransparentItem>
{
    public static readonly TransparentItemComparer Instance = new();

    public int Compare(TransparentItem a, TransparentItem b)
    {
        var order = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
        if (order != 0) return order;
        var depth = b.Distance.CompareTo(a.Distance);
        return depth != 0 ? depth : a.Sequence.CompareTo(b.Sequence);
    }
}
