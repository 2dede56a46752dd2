namespace Quelvar.Platform.Audio;

/// <summary>The playback backend: it makes one voice per audio source and knows its output rate.</summary>
public interface IAudioDevice
{
    /// <summary>Frames per second of the output; the spectrum's bins span 0 Hz to half of it.</summary>
    int OutputSampleRate { get; }

    /// <summary>True when nothing is heard: the voices only keep time.</summary>
    bool IsSilent { get; }

    /// <summary>
    /// Whether a source asked to play a clip that is still loading starts without waiting for it
    /// (heard once it is in). A device on real time says yes, so the frame loop never stalls; one
    /// on frame time says no and waits, so a run on fixed frames is the same every time.
    /// </summary>
    bool StartsBeforeClipsLoad { get; }

    IAudioVoice CreateVoice();
}
