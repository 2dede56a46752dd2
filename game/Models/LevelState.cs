using Assets.Scripts.So;

namespace Assets.Scripts.Models;

/// <summary>The state of one run.</summary>
public sealed class LevelState
{
    public int Score { get; set; }

    /// <summary>Playback position of the track in percent of its length.</summary>
    public float Percentage { get; set; }

    public TrackSo? Track { get; set; }

    public bool ContinueIsUsed { get; set; }
}
