using Quelvar.Platform.Audio;

namespace Assets.Scripts.Contexts;

/// <summary>The clips of the game and the mixer groups they play into.</summary>
public sealed class AudioSubContext
{
    /// <summary>Menu music, handed to the audio manager at construction.</summary>
    public List<AudioClip> BackgroundMusic { get; set; } = new();

    /// <summary>Played when a run ends.</summary>
    public AudioClip? GameOver { get; set; }

    /// <summary>The level track plays into this group while sound is off.</summary>
    public AudioMixerGroup? MutedGroup { get; set; }

    /// <summary>The menu music and the level track play into this group while sound is on; its volume is the player's music level.</summary>
    public AudioMixerGroup MusicGroup { get; } = new("Music");

    /// <summary>The single sounds play into this group; its volume is the player's effects level.</summary>
    public AudioMixerGroup EffectsGroup { get; } = new("Effects");
}
