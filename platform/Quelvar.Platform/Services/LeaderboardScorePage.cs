namespace Quelvar.Platform.Services;

/// <summary>
/// One loaded page of a leaderboard: its rows in rank order, the signed-in player's own entry (null
/// when the player has no score) and the approximate number of entries in the whole leaderboard.
/// </summary>
public sealed record LeaderboardScorePage(IReadOnlyList<LeaderboardScore> Scores, LeaderboardScore? PlayerScore, ulong ApproximateCount)
{
    public static LeaderboardScorePage Empty { get; } = new([], null, 0);
}
