namespace Quelvar.Platform.Audio;

/// <summary>
/// A named output group of the mixer. A muted group silences every source routed to it; those
/// sources keep running, keep their play position and keep being analysed.
/// </summary>
public sealed class AudioMixerGroup
{
    public AudioMixerGroup(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    public bool Muted { get; set; }

    public override string ToString() => Name;
}
