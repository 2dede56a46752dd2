using Assets.Common.Scripts.Models.State;

namespace Assets.Scripts.Models;

/// <summary>The stored progress of the player.</summary>
[Serializable]
public sealed class GameState : BaseGameState
{
    /// <summary>Carried through loads and saves unchanged.</summary>
    public List<string> OpenedTrackIds = new();

    public int GemsCount;

    /// <summary>Sum of all run scores; what the leaderboard shows.</summary>
    public long TotalScore;
}
