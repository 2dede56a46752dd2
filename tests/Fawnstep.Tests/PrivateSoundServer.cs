using System.Diagnostics;

namespace Fawnstep.Tests;

/// <summary>
/// A sound server of the test's own: PulseAudio in user mode with a private runtime folder, no
/// default configuration, an anonymous socket in that folder and one null sink whose monitor can
/// be recorded. Programs reach it through <see cref="ServerAddress"/> (PULSE_SERVER).
/// </summary>
internal sealed class PrivateSoundServer : IDisposable
{
    public const string SinkName = "testsink";
    public const int Rate = 48000;

    private readonly string folder;
    private Process? server;

    private PrivateSoundServer(string folder, Process server)
    {
        this.folder = folder;
        this.server = server;
        ServerAddress = "unix:" + Path.Combine(folder, "native");
    }

    public string ServerAddress { get; }

    public bool IsRunning => server is { HasExited: false };

    /// <summary>Starts the server; null with the reason when PulseAudio is not installed or does not answer.</summary>
    public static PrivateSoundServer? Start(out string problem)
    {
        problem = string.Empty;
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/pulseaudio") || !File.Exists("/usr/bin/parec") || !File.Exists("/usr/bin/pactl"))
        {
            problem = "PulseAudio is not installed (apt-get install pulseaudio pulseaudio-utils).";
            return null;
        }

        var folder = Directory.CreateTempSubdirectory("fawnstep-sound-").FullName;
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.CreateDirectory(Path.Combine(folder, "home"));
        var start = new ProcessStartInfo("/usr/bin/pulseaudio")
        {
            ArgumentList =
            {
                "-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--use-pid-file=no", "--log-target=stderr",
                "-L", $"module-native-protocol-unix socket={Path.Combine(folder, "native")} auth-anonymous=1",
                "-L", $"module-null-sink sink_name={SinkName} format=float32le rate={Rate} channels=2",
            },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        Isolate(start.Environment, folder);
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        var sound = new PrivateSoundServer(folder, process);
        for (var i = 0; i < 100; i++)
        {
            if (sound.Answers()) return sound;
            if (process.HasExited) break;
            Thread.Sleep(100);
        }

        sound.Dispose();
        problem = "The private PulseAudio server did not start.";
        return null;
    }

    /// <summary>Lets <paramref name="start"/> reach this server and no other.</summary>
    public void Apply(ProcessStartInfo start)
    {
        Isolate(start.Environment, folder);
        start.Environment["PULSE_SERVER"] = ServerAddress;
    }

    /// <summary>Ends the server at once, as a crash would.</summary>
    public void Kill()
    {
        if (server is { HasExited: false }) server.Kill();
        server?.WaitForExit(5000);
    }

    public void Dispose()
    {
        Kill();
        server?.Dispose();
        server = null;
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void Isolate(IDictionary<string, string?> environment, string folder)
    {
        environment["HOME"] = Path.Combine(folder, "home");
        environment["XDG_RUNTIME_DIR"] = folder;
        environment["PULSE_RUNTIME_PATH"] = folder;
    }

    private bool Answers()
    {
        var start = new ProcessStartInfo("/usr/bin/pactl", ["info"]) { RedirectStandardOutput = true, RedirectStandardError = true };
        Apply(start);
        using var pactl = Process.Start(start)!;
        pactl.StandardOutput.ReadToEnd();
        pactl.StandardError.ReadToEnd();
        return pactl.WaitForExit(5000) && pactl.ExitCode == 0;
    }
}
