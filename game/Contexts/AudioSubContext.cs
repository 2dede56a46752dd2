using Quelvar.Platform.Audio;

namespace Assets.Scripts.Contexts;

/// <summary>The clips of the game.</summary>
public sealed class AudioSubContext
{
    public List<AudioClip> BackgroundMusic { get; set; } = new();

    public AudioClip? GameOver { get; set; }
}
