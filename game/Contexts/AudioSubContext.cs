using Quelvar.Platform.Audio;

namespace Assets.Scripts.Contexts;

/// <summary>The clips of the game and the group that silences the level track.</summary>
public sealed class AudioSubContext
{
    /// <summary>Menu music, handed to the audio manager at construction.</summary>
    public List<AudioClip> BackgroundMusic { get; set; } = new();

    /// <summary>Played when a run ends.</summary>
    public AudioClip? GameOver { get; set; }

    /// <summary>The level track plays into this group while sound is off.</summary>
    public AudioMixerGroup? MutedGroup { get; set; }
}
