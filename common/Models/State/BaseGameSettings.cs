using Assets.Common.Scripts.Constants;

namespace Assets.Common.Scripts.Models.State;

/// <summary>Framework base of the stored settings.</summary>
[Serializable]
public abstract class BaseGameSettings
{
    public SystemLanguage Language;

    public bool IsSoundEnabled;
}
