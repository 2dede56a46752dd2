using System.Diagnostics;
using System.Runtime.InteropServices;
using Quelvar.Platform.Raylib.Window;

namespace Quelvar.Platform.Raylib.Tests.Rendering;

/// <summary>
/// Opens the test window on the existing display, or on a private Xvfb screen started here when
/// DISPLAY is not set; without either the window tests are skipped with the reason.
/// </summary>
public sealed partial class WindowFixture : IDisposable
{
    private const int SigTerm = 15;

    private Process? xvfb;
    private IntPtr keeper;

    public WindowFixture()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            SkipReason = StartXvfb();
            if (SkipReason is not null) return;
        }

        try
        {
            Host = new RaylibHost(new WindowOptions { Title = "Fawnstep window tests", TargetFps = 0, VSync = false });
        }
        catch (DisplayUnavailableException exception)
        {
            SkipReason = exception.Message;
        }
    }

    public RaylibHost? Host { get; }

    public string? SkipReason { get; }

    public RaylibHost RequireHost()
    {
        Skip.If(Host is null, SkipReason);
        return Host!;
    }

    public void Dispose()
    {
        Host?.Dispose();
        if (xvfb is { HasExited: false })
        {
            // A terminated Xvfb removes its socket and lock file; a killed one leaves them behind.
            XCloseDisplay(keeper);
            kill(xvfb.Id, SigTerm);
            if (!xvfb.WaitForExit(5000)) xvfb.Kill();
        }

        xvfb?.Dispose();
    }

    private string? StartXvfb()
    {
        var executable = FindOnPath("Xvfb");
        if (executable is null) return "No display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb).";

        for (var number = 90 + Environment.ProcessId % 50; number < 400; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) continue;
            // With -terminate the server exits once its last client is gone, so it cannot outlive
            // this process even when the test host is killed: the keeper connection holds it open.
            var start = new ProcessStartInfo(executable, [$":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-terminate"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            xvfb = Process.Start(start)!;
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.BeginErrorReadLine();
            xvfb.BeginOutputReadLine();
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < TimeSpan.FromSeconds(10) && !xvfb.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}"))
                {
                    keeper = XOpenDisplay($":{number}");
                    if (keeper == IntPtr.Zero) break;
                    NativeEnvironment.Set("DISPLAY", $":{number}");
                    return null;
                }

                Thread.Sleep(50);
            }

            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.Dispose();
            xvfb = null;
        }

        return "No display: DISPLAY is not set and Xvfb did not start.";
    }

    [LibraryImport("libc")]
    private static partial int kill(int pid, int signal);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, name))
            .FirstOrDefault(File.Exists);
}
