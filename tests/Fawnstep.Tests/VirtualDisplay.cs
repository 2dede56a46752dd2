using System.Diagnostics;

namespace Fawnstep.Tests;

/// <summary>The display a window test draws on: the current one, or a private Xvfb screen started for the test.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process? server;

    private VirtualDisplay(string name, Process? server)
    {
        Name = name;
        this.server = server;
    }

    public string Name { get; }

    public static VirtualDisplay? Acquire(out string reason)
    {
        reason = string.Empty;
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current)) return new VirtualDisplay(current, null);

        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator)
            .Select(folder => Path.Combine(folder, "Xvfb")).FirstOrDefault(File.Exists);
        if (xvfb is null)
        {
            reason = "No display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb).";
            return null;
        }

        for (var number = 400 + Environment.ProcessId % 100; number < 600; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) continue;
            var server = Process.Start(new ProcessStartInfo(xvfb, [$":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            var waited = Stopwatch.StartNew();
            while (waited.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}")) return new VirtualDisplay($":{number}", server);
                Thread.Sleep(50);
            }

            if (!server.HasExited) server.Kill();
            server.Dispose();
        }

        reason = "No display: DISPLAY is not set and Xvfb did not start.";
        return null;
    }

    public void Dispose()
    {
        if (server is null) return;
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit(5000);
        }

        server.Dispose();
    }
}
