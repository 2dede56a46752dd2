/*
 * Checks how SystemShareSheet hands a file to a handler program and what it reports when it can't.
 * The tests pass in their own commands and environment lookups, so no real viewer opens and the
 * machine's setup doesn't decide the result. A started handler is a process of its own, so its
 * effects are polled for up to 20 seconds. The last test looks at the command chosen for the
 * current system without starting it.
 */
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Sharing;
using Quelvar.Platform.Tests.Storage;

namespace Quelvar.Platform.Tests.Sharing;

public class ShareSheetTests
{
    [Fact]
    public void ThePathReachesTheHandlerAsOneUninterpretedArgument()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TestFolder();
        var received = folder.File("received.txt");
        // A shell that parsed this path would split it at the spaces and run the commands inside
        // it, so the handler would receive something else.
        var shot = Path.Combine(folder.Path, "it's a \"shot\"; $(touch pwned) `id` & | *.png");
        File.WriteAllBytes(shot, [1, 2, 3]);

        // The handler stands in for xdg-open: it writes the one argument it got.
        var handler = new ShareCommand("/bin/sh", ["-c", "printf '%s' \"$1\" > \"$0\"", received]);
        // After sh -c and its script, the next argument becomes $0 and the one after it $1. So
        // received is the output file, and the path that Share appends is the text printed. printf
        // '%s' adds no newline, which lets the comparison below be exact.
        var result = new SystemShareSheet(handler, Environment.GetEnvironmentVariable).Share(shot, string.Empty);

        Assert.Equal(ShareOutcome.Opened, result.Outcome);
        Assert.Equal(shot, result.FilePath);
        // The redirection creates the file before printf fills it, so the length is checked as
        // well.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(received) && new FileInfo(received).Length > 0, TimeSpan.FromSeconds(20)));
        Assert.Equal(shot, File.ReadAllText(received));
        Assert.False(File.Exists(Path.Combine(folder.Path, "pwned")));
    }

    [Fact]
    public void WithoutAHandlerTheAnswerSaysWhyAndKeepsThePath()
    {
        var log = new MemoryLogSink();
        using var _ = Log.Use(log);
        using var folder = new TestFolder();
        var shot = folder.File("ScreenShot.png");
        File.WriteAllBytes(shot, [1]);
        // PATH names only the test folder, which holds no xdg-open, so the lookup fails even where
        // one is installed. DISPLAY is set to rule out a missing display as the reason.
        var display = new Dictionary<string, string?> { ["PATH"] = folder.Path, ["DISPLAY"] = ":0" };

        var cases = new (SystemShareSheet Sheet, string File, string Reason)[]
        {
            (new SystemShareSheet(null, display.GetValueOrDefault), shot, "this system has no file handler"),
            (new SystemShareSheet(new ShareCommand("xdg-open", []), display.GetValueOrDefault), shot, "'xdg-open' is not installed"),
            (new SystemShareSheet(new ShareCommand(folder.File("missing-open"), []), display.GetValueOrDefault), shot, $"'{folder.File("missing-open")}' is not installed"),
            (new SystemShareSheet(new ShareCommand("xdg-open", []), display.GetValueOrDefault), folder.File("gone.png"), "the file does not exist"),
        };

        foreach (var (sheet, file, reason) in cases)
        {
            var result = sheet.Share(file, string.Empty);
            Assert.Equal(new ShareResult(ShareOutcome.NoHandler, file, reason), result);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message == $"Could not share {file}: {reason}");
        }
    }

    [Fact]
    public void OnLinuxWithoutADisplayTheHandlerIsNotStarted()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TestFolder();
        var shot = folder.File("ScreenShot.png");
        File.WriteAllBytes(shot, [1]);
        var marker = folder.File("xdg-open");
        File.WriteAllText(marker, "#!/bin/sh\ntouch \"$1.opened\"\n");
        File.SetUnixFileMode(marker, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var noDisplay = new Dictionary<string, string?> { ["PATH"] = folder.Path };

        var result = new SystemShareSheet(new ShareCommand("xdg-open", []), noDisplay.GetValueOrDefault).Share(shot, string.Empty);

        Assert.Equal(ShareOutcome.NoHandler, result.Outcome);
        Assert.Equal("no display to open it on", result.Reason);
        Assert.False(File.Exists(shot + ".opened"));

        // Only the display variable differs from the run above, which shows that its absence alone
        // held the handler back.
        var withDisplay = new Dictionary<string, string?> { ["PATH"] = folder.Path, ["WAYLAND_DISPLAY"] = "wayland-0" };
        var opened = new SystemShareSheet(new ShareCommand("xdg-open", []), withDisplay.GetValueOrDefault).Share(shot, string.Empty);
        Assert.Equal(ShareOutcome.Opened, opened.Outcome);
        Assert.True(SpinWait.SpinUntil(() => File.Exists(shot + ".opened"), TimeSpan.FromSeconds(20)));
    }

    [Fact]
    public void TheSystemHandlerIsTheOnesOwnOpener()
    {
        var command = ShareCommand.ForCurrentSystem();
        Assert.NotNull(command);
        var expected = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Assert.Equal(expected, Path.GetFileName(command!.Program));

        var info = command.CreateStartInfo("/data/ScreenShot.png");
        // With ArgumentList, .NET does the quoting, so a path with spaces stays one argument.
        // Arguments must be empty, as Process.Start throws when both are filled.
        Assert.False(info.UseShellExecute);
        Assert.Equal(["/data/ScreenShot.png"], info.ArgumentList);
        Assert.Equal(string.Empty, info.Arguments);
    }
}
