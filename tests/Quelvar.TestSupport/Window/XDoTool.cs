using System.Diagnostics;

namespace Quelvar.Testing;

/// <summary>Real keyboard and mouse events for the window tests, sent through xdotool on the current display, or on one named with <see cref="RunOn"/>.</summary>
public static class XDoTool
{
    public const string Path = "/usr/bin/xdotool";

    public static bool IsInstalled => File.Exists(Path);

    /// <summary>Runs xdotool with <paramref name="arguments"/> and returns what it printed; a failure or a hang is an error.</summary>
    public static string Run(params string[] arguments) => RunOn(null, arguments);

    /// <summary>As <see cref="Run"/>, on <paramref name="display"/> (such as ":97") when one is given, else on the current display.</summary>
    public static string RunOn(string? display, params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        if (display is not null) start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        var text = process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(10_000)) throw new TimeoutException("xdotool hung");
        if (process.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)} failed: {errors}");
        return text;
    }

    /// <summary>Gives the keyboard focus to the first window whose name contains <paramref name="title"/>.</summary>
    public static void FocusWindow(string title)
    {
        var id = Run("search", "--sync", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Run("windowfocus", "--sync", id);
    }
}
