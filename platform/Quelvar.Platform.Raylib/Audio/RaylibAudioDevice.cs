using Quelvar.Platform.Audio;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Timing;
using RaylibApi = Raylib_cs.Raylib;

namespace Quelvar.Platform.Raylib.Audio;

/// <summary>
/// Plays audio sources through raylib. Each source gets a raylib audio stream that this device
/// feeds itself from the clip's samples, so timing, looping, seeking and muting are exact and the
/// clock and the spectrum come from the same buffer position. When no sound device can be opened
/// the device says so in the log and its voices run silently on wall time, so play and the
/// spectrum go on.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Frames per stream sub-buffer: about 85 ms at 48 kHz, so a slow frame does not starve the stream.</summary>
    internal const int SubBufferFrames = 4096;

    private readonly HeadlessAudioDevice? silent;
    private readonly List<RaylibStreamVoice> voices = new();
    private bool opened;

    /// <summary>Opens the system's default sound device.</summary>
    public RaylibAudioDevice()
        : this(OpenNative, new StopwatchClock())
    {
    }

    internal RaylibAudioDevice(Func<bool> open, IClock fallbackClock)
    {
        opened = open();
        if (opened) return;
        Log.Warning("No audio device could be opened: the game runs silently on its own clock.");
        silent = new HeadlessAudioDevice(fallbackClock);
    }

    /// <summary>The rate the spectrum is laid out for: 48 kHz, the usual mixing rate (raylib does not report the device's own).</summary>
    public int OutputSampleRate => HeadlessAudioDevice.DefaultOutputSampleRate;

    /// <summary>The window's frame loop must never stall on a track still being rendered or decoded.</summary>
    public bool StartsBeforeClipsLoad => true;

    public bool IsSilent => silent is not null;

    public IAudioVoice CreateVoice()
    {
        if (silent is not null) return silent.CreateVoice();
        ObjectDisposedException.ThrowIf(!opened, this);
        var voice = new RaylibStreamVoice(this, SubBufferFrames);
        voices.Add(voice);
        return voice;
    }

    /// <summary>Releases every stream and closes the sound device.</summary>
    public void Dispose()
    {
        if (!opened) return;
        foreach (var voice in voices.ToArray()) voice.Dispose();
        RaylibApi.CloseAudioDevice();
        opened = false;
    }

    internal void Forget(RaylibStreamVoice voice) => voices.Remove(voice);

    private static bool OpenNative()
    {
        AlsaMessages.Silence();
        RaylibApi.InitAudioDevice();
        if (!RaylibApi.IsAudioDeviceReady()) return false;
        RaylibApi.SetAudioStreamBufferSizeDefault(SubBufferFrames);
        return true;
    }
}
