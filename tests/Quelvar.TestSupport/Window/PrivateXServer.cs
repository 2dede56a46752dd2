using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quelvar.Testing;

/// <summary>
/// A virtual X screen of a test assembly's own. Xvfb picks a free display number itself
/// (-displayfd), so assemblies starting screens at the same moment never share one, and with
/// -terminate it ends once its last client is gone, so it cannot outlive a killed test host: a
/// keeper connection holds it open until <see cref="Dispose"/>.
/// </summary>
public sealed partial class PrivateXServer : IDisposable
{
    private const int SigTerm = 15;

    private readonly Process server;
    private IntPtr keeper;

    private PrivateXServer(Process server, string display, IntPtr keeper)
    {
        this.server = server;
        Display = display;
        this.keeper = keeper;
    }

    /// <summary>The display name, such as ":97".</summary>
    public string Display { get; }

    /// <summary>Starts a screen of <paramref name="size"/> (such as "1280x1024x24"); null with the reason when none can be had.</summary>
    public static PrivateXServer? Start(string size, out string problem)
    {
        problem = string.Empty;
        var executable = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, "Xvfb"))
            .FirstOrDefault(File.Exists);
        if (executable is null)
        {
            problem = "No display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb).";
            return null;
        }

        var server = Process.Start(new ProcessStartInfo(executable, ["-displayfd", "1", "-screen", "0", size, "-nolisten", "tcp", "-terminate"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out var number))
        {
            if (!server.HasExited) server.Kill();
            server.Dispose();
            problem = "No display: DISPLAY is not set and Xvfb did not start.";
            return null;
        }

        var display = $":{number}";
        var keeper = XOpenDisplay(display);
        if (keeper == IntPtr.Zero)
        {
            if (!server.HasExited) server.Kill();
            server.Dispose();
            problem = $"No display: Xvfb started on {display} but does not answer.";
            return null;
        }

        return new PrivateXServer(server, display, keeper);
    }

    public void Dispose()
    {
        if (keeper != IntPtr.Zero)
        {
            XCloseDisplay(keeper);
            keeper = IntPtr.Zero;
        }

        if (!server.HasExited)
        {
            // A terminated Xvfb removes its socket and lock file; a killed one leaves them behind.
            kill(server.Id, SigTerm);
            if (!server.WaitForExit(5000)) server.Kill();
        }

        server.Dispose();
    }

    [LibraryImport("libc")]
    private static partial int kill(int pid, int signal);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
