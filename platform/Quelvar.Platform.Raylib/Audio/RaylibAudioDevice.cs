using System.Globalization;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Raylib.Window;
using Quelvar.Platform.Timing;
using RaylibApi = Raylib_cs.Raylib;

namespace Quelvar.Platform.Raylib.Audio;

/// <summary>
/// Plays audio sources through raylib. Each source gets a raylib audio stream that this device
/// feeds itself from the clip's samples, so timing, looping, seeking and muting are exact and the
/// clock and the spectrum come from the same buffer position. When no sound device can be opened
/// the device says so in the log and its voices run silently on wall time, so play and the
/// spectrum go on. A device that stops taking sound while playing (its sound server went away) is
/// noticed the same way, once, and is never waited for again: not even when it is closed.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// Frames per stream sub-buffer, about 0.35 s at 48 kHz. Streams are refilled from the frame
    /// loop, so a refilled sub-buffer plus the device's buffer must outlast the longest stall of
    /// the main thread: with two of these, a 300 ms stall right after a refill still leaves sound
    /// queued. Starting, seeking and resuming refill at once, so the depth adds no delay to them.
    /// </summary>
    internal const int SubBufferFrames = 16384;

    /// <summary>The sound server's buffer asked for, in ms: deep enough that a busy machine does not starve it.</summary>
    internal const int DeviceBufferMilliseconds = 100;

    /// <summary>How long past its due time a sub-buffer may stay unplayed before the device counts as lost, in seconds.</summary>
    internal const double LostAfterSeconds = 0.3;

    /// <summary>What the mixer holds ahead of the sound server's buffer, in seconds: on a PulseAudio server sound was heard 10 to 40 ms after that buffer.</summary>
    private const double MixerAhead = 0.02;

    private const string PulseLatencyVariable = "PULSE_LATENCY_MSEC";

    private readonly IClock fallbackClock;
    private readonly List<RaylibStreamVoice> voices = new();
    private HeadlessAudioDevice? silent;
    private bool opened;

    /// <summary>Opens the system's default sound device.</summary>
    public RaylibAudioDevice()
        : this(OpenNative, new StopwatchClock())
    {
    }

    internal RaylibAudioDevice(Func<bool> open, IClock fallbackClock)
    {
        this.fallbackClock = fallbackClock;
        opened = open();
        OutputLatency = ReadOutputLatency();
        if (opened) return;
        Log.Warning("No audio device could be opened: the game runs silently on its own clock.");
        silent = new HeadlessAudioDevice(fallbackClock);
    }

    /// <summary>The rate the spectrum is laid out for: 48 kHz, the usual mixing rate (raylib does not report the device's own).</summary>
    public int OutputSampleRate => HeadlessAudioDevice.DefaultOutputSampleRate;

    /// <summary>The window's frame loop must never stall on a track still being rendered or decoded.</summary>
    public bool StartsBeforeClipsLoad => true;

    public bool IsSilent => silent is not null;

    /// <summary>True once the open device stopped taking sound; every voice then runs on its own clock.</summary>
    public bool IsLost { get; private set; }

    /// <summary>
    /// Seconds from a frame being taken from a stream to its being heard: the sound server's
    /// buffer and what the mixer holds ahead of it. Voices report the frame heard, so the track clock runs this much behind the streams.
    /// </summary>
    public double OutputLatency { get; }

    public IAudioVoice CreateVoice()
    {
        if (silent is not null) return silent.CreateVoice();
        ObjectDisposedException.ThrowIf(!opened, this);
        var voice = new RaylibStreamVoice(this, SubBufferFrames);
        voices.Add(voice);
        return voice;
    }

    /// <summary>Releases every stream and closes the sound device; a lost device is left alone, as closing it would wait forever.</summary>
    public void Dispose()
    {
        if (!opened) return;
        opened = false;
        foreach (var voice in voices.ToArray()) voice.Dispose();
        if (!IsLost) RaylibApi.CloseAudioDevice();
    }

    internal void Forget(RaylibStreamVoice voice) => voices.Remove(voice);

    /// <summary>A voice found its stream unplayed for too long: the device went away. Logged once; later voices are silent ones.</summary>
    internal void ReportLost()
    {
        if (IsLost) return;
        IsLost = true;
        silent = new HeadlessAudioDevice(fallbackClock);
        Log.Warning("The sound device stopped playing: the game goes on silently on its own clock.");
        foreach (var voice in voices) voice.Orphan();
    }

    private static double ReadOutputLatency()
    {
        var text = Environment.GetEnvironmentVariable(PulseLatencyVariable);
        var buffer = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ms) && ms > 0 ? ms : DeviceBufferMilliseconds;
        return buffer / 1000.0 + MixerAhead;
    }

    private static bool OpenNative()
    {
        AlsaMessages.Silence();
        // The sound server's client library reads this when the stream opens; a player's own setting stays.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PulseLatencyVariable)))
        {
            NativeEnvironment.Set(PulseLatencyVariable, DeviceBufferMilliseconds.ToString(CultureInfo.InvariantCulture));
        }

        RaylibApi.InitAudioDevice();
        if (!RaylibApi.IsAudioDeviceReady()) return false;
        RaylibApi.SetAudioStreamBufferSizeDefault(SubBufferFrames);
        return true;
    }
}
