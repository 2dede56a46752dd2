using System.Diagnostics;
using System.Runtime.InteropServices;
using Quelvar.Fawnstep.Tests.Screens;
using Quelvar.Platform.Raylib;
using Quelvar.Platform.Raylib.Ui;
using Quelvar.Platform.Raylib.Window;

namespace Quelvar.Fawnstep.WindowTests;

/// <summary>
/// One real window with the canvas pass, on the existing display or on a private virtual X
/// screen large enough for a full-HD portrait window; without either the tests are skipped.
/// </summary>
public sealed partial class ScreenWindowFixture : IDisposable
{
    private const int SigTerm = 15;

    private Process? xvfb;

    public ScreenWindowFixture()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            SkipReason = StartXvfb();
            if (SkipReason is not null) return;
        }

        try
        {
            Host = new RaylibHost(new WindowOptions { Title = "Fawnstep screen tests", TargetFps = 0, VSync = false });
            Fonts = UiFonts.FromLibrary(Host.Fonts);
            Renderer = new UiRenderer(Fonts);
            Host.DrawPasses.Add(Renderer);
        }
        catch (DisplayUnavailableException exception)
        {
            SkipReason = exception.Message;
        }
    }

    public RaylibHost? Host { get; }

    public UiFonts? Fonts { get; }

    public UiRenderer? Renderer { get; }

    public string? SkipReason { get; }

    public RaylibHost RequireHost()
    {
        Skip.If(Host is null, SkipReason);
        return Host!;
    }

    /// <summary>Sizes the window to the harness's screen; the window takes its new size once the display has answered, a few frames later.</summary>
    internal void Resize(ScreenHarness game, int width, int height)
    {
        var host = RequireHost();
        host.Placement = new WindowPlacement(0, 0, width, height, false);
        for (var frame = 0; frame < 120 && (host.Frame.RenderWidth, host.Frame.RenderHeight) != (width, height); frame++) game.Step();
        Skip.If((host.Frame.RenderWidth, host.Frame.RenderHeight) != (width, height), $"the display cannot hold a {width} x {height} window");
        game.Input.ScreenSize = new System.Numerics.Vector2(width, height);
    }

    public void Dispose()
    {
        Renderer?.Dispose();
        Fonts?.Dispose();
        Host?.Dispose();
        if (xvfb is { HasExited: false })
        {
            // A terminated Xvfb removes its socket and lock file; a killed one leaves them behind.
            kill(xvfb.Id, SigTerm);
            if (!xvfb.WaitForExit(5000)) xvfb.Kill();
        }

        xvfb?.Dispose();
    }

    private string? StartXvfb()
    {
        var executable = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, "Xvfb"))
            .FirstOrDefault(File.Exists);
        if (executable is null) return "No display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb).";

        for (var number = 150 + Environment.ProcessId % 50; number < 400; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) continue;
            var start = new ProcessStartInfo(executable) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var argument in new[] { $":{number}", "-screen", "0", "2160x2160x24", "-nolisten", "tcp" }) start.ArgumentList.Add(argument);
            xvfb = Process.Start(start)!;
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.OutputDataReceived += (_, _) => { };
            xvfb.BeginErrorReadLine();
            xvfb.BeginOutputReadLine();
            var waited = Stopwatch.StartNew();
            while (waited.Elapsed < TimeSpan.FromSeconds(10) && !xvfb.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}"))
                {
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
}
