using Assets.Scripts.So;

namespace Assets.Scripts.Contexts;

/// <summary>The track catalogue, in catalogue order, with look-up by identifier.</summary>
public sealed class TrackSubContext
{
    private IReadOnlyList<TrackSo> tracks = [];
    private Dictionary<string, TrackSo> byId = new(StringComparer.Ordinal);

    /// <summary>Setting the list indexes it; the list is not changed afterwards.</summary>
    public IReadOnlyList<TrackSo> Tracks
    {
        get => tracks;
        set
        {
            var index = new Dictionary<string, TrackSo>(value.Count, StringComparer.Ordinal);
            // The first of two entries with one identifier is the one a look-up finds.
            foreach (var track in value) index.TryAdd(track.Id, track);
            tracks = value;
            byId = index;
            Version++;
        }
    }

    /// <summary>The first track with this identifier (ordinal comparison), or null.</summary>
    public TrackSo? Find(string id) => byId.GetValueOrDefault(id);

    /// <summary>Goes up whenever <see cref="Tracks"/> is replaced, so a screen showing the list knows to show it again.</summary>
    public int Version { get; private set; }

    /// <summary>True while the player's music folder is being scanned.</summary>
    public bool IsScanning { get; set; }

    /// <summary>The player's own tracks found so far.</summary>
    public int FoundCount { get; set; }

    /// <summary>Scans the player's music folder again; null when the game lists no music folder.</summary>
    public Action? Rescan { get; set; }
}
