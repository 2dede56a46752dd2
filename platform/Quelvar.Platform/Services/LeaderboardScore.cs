namespace Quelvar.Platform.Services;

/// <summary>One row of a leaderboard: the player, the value and the 1-based rank (equal values share a rank).</summary>
public sealed record LeaderboardScore(string UserId, long Value, ulong Rank);
