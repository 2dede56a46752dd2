using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quelvar.Platform.Raylib.Tests.Ui;

/// <summary>
/// Makes sure an X display exists for window tests: the one in DISPLAY (as under xvfb-run), or a
/// virtual X server started here on a free display number and stopped with the fixture.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private readonly Process? server;

    public VirtualDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }

        var number = Enumerable.Range(90, 60).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        Name = ":" + number;
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in new[] { Name, "-screen", "0", "1280x1280x24", "-nolisten", "tcp" }) start.ArgumentList.Add(argument);
        try
        {
            server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        }
        catch (System.ComponentModel.Win32Exception exception)
        {
            throw new InvalidOperationException("Window tests need an X display: set DISPLAY or install Xvfb (apt-get install -y xvfb xauth libgl1-mesa-dri libglx-mesa0).", exception);
        }

        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists($"/tmp/.X11-unix/X{number}"))
        {
            if (server.HasExited || DateTime.UtcNow > deadline) throw new InvalidOperationException("Xvfb did not come up: " + server.StandardError.ReadToEnd());
            Thread.Sleep(50);
        }

        // Native code (GLFW) reads the C environment, which .NET's own copy does not reach.
        Environment.SetEnvironmentVariable("DISPLAY", Name);
        if (setenv("DISPLAY", Name, 1) != 0) throw new InvalidOperationException("DISPLAY could not be set.");
    }

    public string Name { get; }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    public void Dispose()
    {
        if (server is null) return;
        if (!server.HasExited) server.Kill();
        server.WaitForExit(5000);
        server.Dispose();
    }
}
