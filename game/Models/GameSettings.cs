using Assets.Common.Scripts.Models.State;

namespace Assets.Scripts.Models;

/// <summary>The stored settings of the player.</summary>
[Serializable]
public sealed class GameSettings : BaseGameSettings
{
    /// <summary>The leaderboard of the total score; set from the build after every load.</summary>
    public string? LeaderBoardId;
}
