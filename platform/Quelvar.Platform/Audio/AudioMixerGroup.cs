namespace Quelvar.Platform.Audio;

/// <summary>
/// A named output group of the mixer. A muted group silences every source routed to it; those
/// sources keep running, keep their play position and keep being analysed. The group's volume
/// scales the volume of every source routed to it (the player's music and effects levels).
/// </summary>
public sealed class AudioMixerGroup
{
    private float volume = 1f;

    public AudioMixerGroup(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    public bool Muted { get; set; }

    /// <summary>Gain from 0 to 1 applied on top of each source's own volume; playing sources follow it from their next frame.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public override string ToString() => Name;
}
