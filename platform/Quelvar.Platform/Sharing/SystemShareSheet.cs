using System.ComponentModel;
using System.Diagnostics;
using Quelvar.Platform.Diagnostics;

namespace Quelvar.Platform.Sharing;

/// <summary>
/// The desktop share sheet: opens the file with the system's handler (<see cref="ShareCommand"/>).
/// Without a handler, or on a Linux session without a display to show it on, it answers
/// <see cref="ShareOutcome.NoHandler"/> so the caller can tell the player where the file is.
/// </summary>
public sealed class SystemShareSheet : IShareSheet
{
    private readonly ShareCommand? command;
    private readonly Func<string, string?> environment;

    public SystemShareSheet()
        : this(ShareCommand.ForCurrentSystem(), Environment.GetEnvironmentVariable)
    {
    }

    /// <param name="command">The handler to start; null means the system has none.</param>
    /// <param name="environment">Reads an environment variable (PATH, DISPLAY, WAYLAND_DISPLAY).</param>
    public SystemShareSheet(ShareCommand? command, Func<string, string?> environment)
    {
        this.command = command;
        this.environment = environment ?? throw new ArgumentNullException(nameof(environment));
    }

    public ShareResult Share(string filePath, string mimeType)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        if (!File.Exists(filePath)) return NoHandler(filePath, "the file does not exist");
        if (command is null) return NoHandler(filePath, "this system has no file handler");
        if (OperatingSystem.IsLinux() && !Path.IsPathRooted(command.Program) && !HasDisplay())
        {
            return NoHandler(filePath, "no display to open it on");
        }

        var program = command.Locate(environment("PATH"));
        if (program is null) return NoHandler(filePath, $"'{command.Program}' is not installed");

        var info = (command with { Program = program }).CreateStartInfo(filePath);
        try
        {
            var process = Process.Start(info);
            if (process is null) return NoHandler(filePath, $"'{program}' did not start");
            WatchExit(process, filePath);
            Log.Info($"Shared {filePath} with {program}");
            return new ShareResult(ShareOutcome.Opened, filePath);
        }
        catch (Exception exception) when (exception is Win32Exception or InvalidOperationException or IOException)
        {
            return NoHandler(filePath, exception.Message);
        }
    }

    private static ShareResult NoHandler(string filePath, string reason)
    {
        Log.Warning($"Could not share {filePath}: {reason}");
        return new ShareResult(ShareOutcome.NoHandler, filePath, reason);
    }

    // The handler may still fail after it started (no application for the type); that is only logged.
    private static void WatchExit(Process process, string filePath)
    {
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) =>
        {
            var code = process.ExitCode;
            process.Dispose();
            if (code != 0) Log.Warning($"The system's handler could not open {filePath} (exit code {code})");
        };
    }

    private bool HasDisplay() =>
        !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
}
