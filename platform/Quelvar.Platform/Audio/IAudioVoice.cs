namespace Quelvar.Platform.Audio;

/// <summary>
/// What a device plays for one audio source, and the clock of that source. The source owns the
/// play state; the voice only plays from a frame on and says which frame is heard now.
/// </summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Output gain: the source's volume, or 0 when its group is muted.</summary>
    float Gain { get; set; }

    /// <summary>Frame of the clip being heard now; while halted, the frame it was started from.</summary>
    double Position { get; }

    /// <summary>True once a clip started without looping has played to its end.</summary>
    bool HasEnded { get; }

    /// <summary>Plays <paramref name="clip"/> from <paramref name="frame"/>, replacing whatever the voice played.</summary>
    void Start(AudioClip clip, double frame, bool loop);

    /// <summary>Stops the sound at once; the source keeps the position it wants to resume from.</summary>
    void Halt();

    /// <summary>Called once per frame while the voice plays, on the main thread.</summary>
    void Update();
}
