using System.Numerics;
using Assets.Common.Scripts.Helpers;
using Assets.Scripts.So;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Ui;

namespace Assets.Scripts.Components.Ui;

/// <summary>
/// Shows a track list of any length through as many rows as fit in the view and a few more: as the
/// list scrolls, a row that leaves one end is given the track that comes in at the other. Row
/// <c>k</c> always shows a track whose index leaves <c>k</c> over when divided by the number of rows,
/// so a row keeps its track while it stays in view (the keyboard focus stays where it is). The
/// content keeps the height of the whole list (half a row more than the rows), so the scroll bar
/// and the wheel see the whole list. A thumb at the view's edge shows where the view is in the list.
/// </summary>
public sealed class TrackListView : Component
{
    // Rows beyond those that fit, so a row is ready before it scrolls in and the focus can step onto it.
    private const int SpareRows = 3;
    private const float MinThumb = 64f;

    private readonly List<TrackMenuItem> rows = new();
    private readonly List<int> shown = new();
    private IReadOnlyList<TrackSo> tracks = [];
    private float? rowHeight;
    private float shownOffset = float.NaN;

    public required GameObjectTemplate RowTemplate { get; init; }

    public required ScrollView Scroll { get; init; }

    /// <summary>The position thumb; moved along the view's right edge.</summary>
    public required RectTransform Thumb { get; init; }

    public RectTransform Container => Scroll.Content ?? throw new InvalidOperationException($"Track list '{Name}' has no content.");

    public int Count => tracks.Count;

    /// <summary>The index of the first track at least partly in view.</summary>
    public int FirstVisible => tracks.Count == 0 ? 0 : Math.Clamp((int)(Scroll.Offset / RowHeight), 0, tracks.Count - 1);

    /// <summary>How many rows fit in the view.</summary>
    public int VisibleRows => Math.Max(1, (int)MathF.Ceiling(Scroll.Viewport.Size.Y / RowHeight));

    public float RowHeight => rowHeight ??= MeasureRow();

    /// <summary>Shows <paramref name="list"/>, from its top unless <paramref name="keepPosition"/>.</summary>
    public void Show(IReadOnlyList<TrackSo> list, bool keepPosition)
    {
        tracks = list;
        var h = RowHeight;
        Container.SizeDelta = new Vector2(0f, h / 2f + list.Count * h);
        var wanted = Math.Min(list.Count, VisibleRows + SpareRows);
        while (rows.Count > wanted)
        {
            GameObject.Destroy(rows[^1].GameObject);
            rows.RemoveAt(rows.Count - 1);
            shown.RemoveAt(shown.Count - 1);
        }

        while (rows.Count < wanted)
        {
            rows.Add(RowTemplate.Instantiate<TrackMenuItem>(Container.Transform));
            shown.Add(-1);
        }

        for (var k = 0; k < shown.Count; k++) shown[k] = -1;
        // Kept where it was, but held to the new length of the list.
        Scroll.Offset = keepPosition ? Scroll.Offset : 0f;
        Refresh();
    }

    /// <summary>Brings row <paramref name="index"/> of the list into view.</summary>
    public void ScrollTo(int index)
    {
        if (tracks.Count == 0) return;
        var h = RowHeight;
        var top = Math.Clamp(index, 0, tracks.Count - 1) * h;
        var view = Scroll.Viewport.Size.Y;
        if (top < Scroll.Offset) Scroll.Offset = top;
        else if (top + h > Scroll.Offset + view) Scroll.Offset = top + h - view + h / 2f;
        Refresh();
    }

    protected override void LateUpdate()
    {
        if (Scroll.Offset != shownOffset) Refresh();
    }

    private void Refresh()
    {
        shownOffset = Scroll.Offset;
        PlaceThumb();
        if (rows.Count == 0) return;
        var h = RowHeight;
        var first = Math.Clamp((int)(shownOffset / h) - 1, 0, Math.Max(0, tracks.Count - rows.Count));
        for (var i = first; i < first + rows.Count; i++)
        {
            var k = i % rows.Count;
            if (shown[k] == i) continue;
            shown[k] = i;
            var row = rows[k];
            row.RectTransform.AnchoredPosition = new Vector2(0f, -(h / 2f + i * h));
            row.Initialize(tracks[i]);
        }
    }

    private void PlaceThumb()
    {
        var view = Scroll.Viewport.Size.Y;
        var content = Container.Size.Y;
        var overhang = Scroll.MaxOffset;
        Thumb.GameObject.SetActive(overhang > 0f);
        if (overhang <= 0f) return;
        var length = Math.Max(MinThumb, view * view / content);
        Thumb.SizeDelta = new Vector2(Thumb.SizeDelta.X, length);
        Thumb.AnchoredPosition = new Vector2(Thumb.AnchoredPosition.X, -(view - length) * (shownOffset / overhang));
    }

    /// <summary>
    /// The height of the row template's rectangle, measured once on a copy kept under an inactive
    /// holder without a rectangle, so it never comes to life and measures in its own units.
    /// </summary>
    private float MeasureRow()
    {
        var holder = new GameObject("RowMeasure", active: false);
        var probe = RowTemplate.Instantiate(holder.Transform);
        var rect = probe.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"Row template '{RowTemplate.Name}' has no rectangle.");
        var height = RectTransformerHelper.GetHeight(rect);
        GameObject.Destroy(holder);
        return height;
    }
}
