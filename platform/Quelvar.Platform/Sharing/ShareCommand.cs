using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quelvar.Platform.Sharing;

/// <summary>
/// The program that opens a shared file, with the arguments that go before the file's path. The
/// path is passed as one argument of its own, never through a shell, so no character in it is
/// interpreted.
/// </summary>
public sealed record ShareCommand(string Program, IReadOnlyList<string> LeadingArguments)
{
    /// <summary>The system's handler: xdg-open on Linux and BSD, open on macOS, explorer on Windows; null elsewhere.</summary>
    public static ShareCommand? ForCurrentSystem()
    {
        if (OperatingSystem.IsWindows())
        {
            var windows = Environment.GetFolderPath(Environment.SpecialFolder.Windows);
            return new ShareCommand(string.IsNullOrEmpty(windows) ? "explorer.exe" : Path.Combine(windows, "explorer.exe"), []);
        }

        if (OperatingSystem.IsMacOS()) return new ShareCommand("/usr/bin/open", []);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() || RuntimeInformation.IsOSPlatform(OSPlatform.Create("OPENBSD")))
        {
            return new ShareCommand("xdg-open", []);
        }

        return null;
    }

    /// <summary>The start description for <paramref name="filePath"/>: no shell, the path as the last argument.</summary>
    public ProcessStartInfo CreateStartInfo(string filePath)
    {
        var info = new ProcessStartInfo(Program) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var argument in LeadingArguments) info.ArgumentList.Add(argument);
        info.ArgumentList.Add(filePath);
        return info;
    }

    /// <summary>The program's full path: as given when rooted, else the first match on the search path; null when absent.</summary>
    public string? Locate(string? searchPath)
    {
        if (Path.IsPathRooted(Program)) return File.Exists(Program) ? Program : null;
        if (string.IsNullOrEmpty(searchPath)) return null;
        foreach (var folder in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, Program);
            if (File.Exists(candidate)) return candidate;
        }

        return null;
    }
}
