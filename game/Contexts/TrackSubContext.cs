using Assets.Scripts.So;

namespace Assets.Scripts.Contexts;

/// <summary>The track catalogue, in catalogue order.</summary>
public sealed class TrackSubContext
{
    public List<TrackSo> Tracks { get; set; } = new();
}
