namespace Assets.Scripts.Models;

/// <summary>How a finished run stood against the player's best on its track: the best before it, and whether the run beat it.</summary>
public readonly record struct PersonalBestResult(string TrackId, int Score, int? PreviousBest, bool IsNewBest)
{
    /// <summary>The best on the track now, this run included.</summary>
    public int Best => IsNewBest ? Score : PreviousBest ?? Score;
}
