namespace Assets.Common.Scripts.Models.State;

/// <summary>Framework base of the stored progress.</summary>
[Serializable]
public abstract class BaseGameState
{
    /// <summary>Version tag of the stored state; nothing in the game sets it.</summary>
    public string? Version;

    /// <summary>Stamped with the UTC time at every local or cloud write.</summary>
    public DateTimeOffset LastSaveDate;
}
