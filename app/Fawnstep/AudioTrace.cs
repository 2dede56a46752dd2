using System.Diagnostics;
using System.Globalization;
using Assets.Scripts.Scene;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Raylib.Audio;
using Quelvar.Platform.Scene;

namespace Fawnstep;

/// <summary>
/// Writes, at the end of every frame, one line per music player: the monotonic clock in
/// nanoseconds (the clock a recording of the sound output is stamped with), the player ("menu" or
/// "level"), whether it plays, whether it is heard (volume above zero and not muted), and the
/// position heard in seconds. A header line says whether the sound device is open and its output
/// latency; a line "lost" marks the frame the device was found gone. Lets a test put the game's
/// clock next to what the sound server played.
/// </summary>
internal sealed class AudioTrace : IDisposable
{
    private readonly FawnstepGame game;
    private readonly StreamWriter writer;
    private AudioSource? level;
    private bool lostWritten;

    public AudioTrace(FawnstepGame game, string path)
    {
        this.game = game;
        writer = new StreamWriter(path) { AutoFlush = false };
        var device = AudioDevices.Current as RaylibAudioDevice;
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"# device {(device is { IsSilent: false } ? "open" : "silent")} latency {device?.OutputLatency ?? 0:0.000}"));
        game.Engine.FrameEnded += OnFrame;
    }

    public void Dispose()
    {
        game.Engine.FrameEnded -= OnFrame;
        writer.Dispose();
    }

    private void OnFrame()
    {
        level ??= game.Engine.Scene.RootObjects.FirstOrDefault(o => o.Name == "RealPlayer")?.GetComponent<AudioSource>();
        var now = Nanoseconds();
        if (!lostWritten && AudioDevices.Current is RaylibAudioDevice { IsLost: true })
        {
            lostWritten = true;
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{now} lost"));
        }

        Write("menu", game.Scene.MenuMusicPlayer);
        if (level is not null) Write("level", level);
        writer.Flush();
    }

    private void Write(string name, AudioSource source)
    {
        var position = source.HeardTimeNow;
        var now = Nanoseconds();
        var heard = source.Volume > 0f && source.OutputAudioMixerGroup is not { Muted: true };
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{now} {name} {(source.IsPlaying ? 1 : 0)} {(heard ? 1 : 0)} {position:0.00000}"));
    }

    private static long Nanoseconds() => (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));
}
