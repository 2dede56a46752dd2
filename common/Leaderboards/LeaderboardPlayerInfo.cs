using Quelvar.Platform.Services;

namespace Assets.Common.Scripts.Leaderboards;

/// <summary>One loaded page of the leaderboard, with the signed-in player's own entry.</summary>
public sealed class LeaderboardPlayerInfo
{
    /// <summary>The approximate number of entries in the whole leaderboard.</summary>
    public ulong UsersCount;

    /// <summary>The loaded rows, in the order the services gave them.</summary>
    public LeaderboardScore[] Scores = [];

    /// <summary>The player's entry; for a player without a score, value 0 one place below the last entry.</summary>
    public LeaderboardScore PlayerScore = null!;
}
