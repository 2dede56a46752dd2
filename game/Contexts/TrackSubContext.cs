using Assets.Scripts.So;

namespace Assets.Scripts.Contexts;

/// <summary>The track catalogue, in catalogue order.</summary>
public sealed class TrackSubContext
{
    public List<TrackSo> Tracks { get; set; } = new();

    /// <summary>Goes up whenever <see cref="Tracks"/> changes, so a screen showing the list knows to show it again.</summary>
    public int Version { get; set; }

    /// <summary>True while the player's music folder is being scanned.</summary>
    public bool IsScanning { get; set; }

    /// <summary>The player's own tracks found so far.</summary>
    public int FoundCount { get; set; }

    /// <summary>Scans the player's music folder again; null when the game lists no music folder.</summary>
    public Action? Rescan { get; set; }
}
