using Quelvar.Platform.Timing;

namespace Quelvar.Platform.Audio;

/// <summary>
/// A device that plays nothing aloud. Its voices keep time on a clock: by default the engine's
/// game time, which moves by the frame time every frame, so runs on a fixed frame time are the
/// same on every machine; or any clock given, such as wall time when a window has no sound card.
/// </summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    public const int DefaultOutputSampleRate = 48000;

    private readonly IClock clock;

    public HeadlessAudioDevice(IClock? clock = null) => this.clock = clock ?? GameTimeClock.Instance;

    /// <summary>False by default: on frame time a source waits for its clip, so fixed-frame runs repeat exactly.</summary>
    public bool StartsBeforeClipsLoad { get; init; }

    public int OutputSampleRate => DefaultOutputSampleRate;

    public bool IsSilent => true;

    public IAudioVoice CreateVoice() => new ClockVoice(clock);
}
