using System.Numerics;
using Quelvar.Platform.Input;
using Quelvar.Platform.Scene;

namespace Quelvar.Platform.Ui;

/// <summary>
/// Walks the canvases of a scene in draw order: canvases by ascending sort order (then by when
/// they became live), inside each a parent before its children and children by sibling position,
/// skipping inactive objects and disabled graphics. The hit test walks the same list backwards,
/// so the element drawn last is found first. Main thread only; the lists are reused.
/// </summary>
public static class UiTree
{
    // Scratch lists of each thread: hosts on different threads lay out and hit-test at the same time.
    [ThreadStatic]
    private static List<Canvas>? canvasList;
    [ThreadStatic]
    private static List<UiDrawItem>? hitList;

    private static List<Canvas> canvases => canvasList ??= new List<Canvas>();

    private static List<UiDrawItem> hitItems => hitList ??= new List<UiDrawItem>();

    /// <summary>Lays every live canvas out for <paramref name="screenSize"/> and fills <paramref name="items"/> in draw order.</summary>
    public static void BuildDrawList(Scene.Scene scene, Vector2 screenSize, List<UiDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(scene);
        items.Clear();
        var live = canvases;
        live.Clear();
        scene.FindLive(live);
        SortBySortOrder(live);
        for (var i = 0; i < live.Count; i++)
        {
            live[i].ApplyScreenSize(screenSize);
            Visit(live[i].Transform, ScreenRect.Infinite, false, items);
        }

        live.Clear();
    }

    /// <summary>
    /// The objects whose raycast-target graphics lie under <paramref name="screenPoint"/>, front-most
    /// first, each once, for the current scene at the current screen size.
    /// </summary>
    public static void Raycast(Vector2 screenPoint, List<GameObject> results)
    {
        results.Clear();
        var engine = Core.Engine.CurrentOrNull;
        if (engine is null) return;
        var hits = hitItems;
        BuildDrawList(engine.Scene, DeviceInput.ScreenSize, hits);
        for (var i = hits.Count - 1; i >= 0; i--)
        {
            var item = hits[i];
            var graphic = item.Graphic;
            if (!graphic.RaycastTarget) continue;
            if (item.Clipped && !item.Clip.Contains(screenPoint)) continue;
            if (!graphic.HitTest(screenPoint)) continue;
            if (!results.Contains(graphic.GameObject)) results.Add(graphic.GameObject);
        }

        hits.Clear();
    }

    private static void Visit(Transform transform, ScreenRect clip, bool clipped, List<UiDrawItem> items)
    {
        var gameObject = transform.GameObject;
        if (!gameObject.ActiveInHierarchy) return;
        var components = gameObject.Components;
        var masks = false;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is Graphic graphic && graphic.IsActiveAndEnabled) items.Add(new UiDrawItem(graphic, clip, clipped));
            else if (component is RectMask mask && mask.IsActiveAndEnabled) masks = true;
        }

        if (masks && gameObject.GetComponent<RectTransform>() is { } rect)
        {
            clip = clip.Intersect(rect.GetScreenRect());
            clipped = true;
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], clip, clipped, items);
    }

    private static void SortBySortOrder(List<Canvas> list)
    {
        // Insertion sort: stable and allocation free for the handful of canvases there are.
        for (var i = 1; i < list.Count; i++)
        {
            var current = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].SortOrder > current.SortOrder)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = current;
        }
    }
}
