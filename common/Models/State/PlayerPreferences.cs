namespace Assets.Common.Scripts.Models.State;

/// <summary>The player's preferences that the settings file does not hold: the music and effects levels, each from 0 to 1.</summary>
public sealed class PlayerPreferences
{
    public const float DefaultVolume = 1f;

    public float MusicVolume { get; set; } = DefaultVolume;

    public float EffectsVolume { get; set; } = DefaultVolume;
}
