using Assets.Common.Scripts.Constants;
using Assets.Common.Scripts.Models.State;

namespace Assets.Common.Scripts.Contracts.Managers;

/// <summary>The settings store as the settings screen and the audio see it.</summary>
public interface ISettingsManager
{
    BaseGameSettings Load();

    SystemLanguage SwitchLanguage(SystemLanguage language);

    void UpdateAudio(bool enabled);

    void Save();
}
