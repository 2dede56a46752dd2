using System.Globalization;

namespace Assets.Scripts.Content.Music;

/// <summary>The catalogue's order within each group: by genre, then title, then author, ignoring case; the identifier settles ties.</summary>
internal sealed class TrackOrder : IComparer<TrackEntry>
{
    public static readonly StringComparer Text = StringComparer.Create(CultureInfo.InvariantCulture, CompareOptions.IgnoreCase);

    public static readonly TrackOrder Instance = new();

    public int Compare(TrackEntry? x, TrackEntry? y)
    {
        if (ReferenceEquals(x, y)) return 0;
        if (x is null) return -1;
        if (y is null) return 1;
        var order = x.Genre.CompareTo(y.Genre);
        if (order == 0) order = Text.Compare(x.Title, y.Title);
        if (order == 0) order = Text.Compare(x.Author, y.Author);
        return order != 0 ? order : string.CompareOrdinal(x.Id, y.Id);
    }
}
