namespace Quelvar.Platform.Audio;

/// <summary>The playback backend: it makes one voice per audio source and knows its output rate.</summary>
public interface IAudioDevice
{
    /// <summary>Frames per second of the output; the spectrum's bins span 0 Hz to half of it.</summary>
    int OutputSampleRate { get; }

    /// <summary>True when nothing is heard: the voices only keep time.</summary>
    bool IsSilent { get; }

    IAudioVoice CreateVoice();
}
