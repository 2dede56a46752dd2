using System.Diagnostics;

namespace Fawnstep.Tests;

public class HeadlessModeTests
{
    [Fact]
    public void TheHeadlessDemoPlaysAndItsSummaryReadsTheDataFolderAgain()
    {
        var data = Directory.CreateTempSubdirectory("fawnstep-headless-").FullName;
        try
        {
            var first = Run("--headless", "3600", "--data", data, "--seed", "3");
            Assert.Contains("frames: 3600 (60 s of play)", first);
            Assert.True(Value(first, "tiles landed") > 20, first);
            Assert.True(Value(first, "runs started") >= 1, first);
            Assert.Contains("language: English", first);
            Assert.Contains("sound: on", first);
            var total = Value(first, "total score");

            // A second run on the same folder starts from the stored total.
            var second = Run("--headless", "60", "--data", data, "--offline");
            Assert.Equal(total, Value(second, "total score"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData("TERM", 15)]
    [InlineData("INT", 2)]
    public async Task ASignalDuringARunEndsTheGameWithTheRunsScoreInTheTotal(string signal, int number)
    {
        var data = Directory.CreateTempSubdirectory("fawnstep-signal-").FullName;
        try
        {
            // Short frames make the first run last long enough in real time to be caught under way.
            using var program = Start("--headless", "100000000", "--frame-time", "0.002", "--data", data, "--seed", "4");
            var errors = program.StandardError.ReadToEndAsync();
            var output = new System.Text.StringBuilder();
            for (var line = await program.StandardOutput.ReadLineAsync(); line != "run 1 scored"; line = await program.StandardOutput.ReadLineAsync())
            {
                if (line is null) Assert.Fail($"the program ended before its first run scored: {output}{await errors}");
                output.AppendLine(line);
            }

            Assert.Equal(0, SendSignal(program.Id, number));
            var summary = await program.StandardOutput.ReadToEndAsync();
            Assert.True(program.WaitForExit(60_000), "the program did not end after the signal");
            Assert.True(program.ExitCode == 0, $"exit code {program.ExitCode}: {await errors}");
            Assert.Contains($"(stopped by SIG{signal} after", summary);
            Assert.Equal(1, Value(summary, "runs started"));
            var score = Value(summary, "run score");
            Assert.True(score > 0, summary);
            Assert.Equal(score, Value(summary, "total score"));

            Assert.Equal(score, Value(Run("--headless", "60", "--data", data, "--offline"), "total score"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void HelpAndBadOptionsAnswerWithoutStartingTheGame()
    {
        Assert.Contains("--headless FRAMES", Run("--help"));
        var file = Path.GetTempFileName();
        try
        {
            foreach (var (arguments, message) in new[] { (new[] { "--window", "tiny" }, "--window wants a size"), (new[] { "--data", file }, "is a file, not a folder.") })
            {
                using var start = Start(arguments);
                var errors = start.StandardError.ReadToEnd();
                Assert.True(start.WaitForExit(60_000));
                Assert.Equal(2, start.ExitCode);
                Assert.Contains(message, errors);
                Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            }
        }
        finally
        {
            File.Delete(file);
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private static string Run(params string[] arguments)
    {
        using var program = Start(arguments);
        var output = program.StandardOutput.ReadToEndAsync();
        var errors = program.StandardError.ReadToEndAsync();
        Assert.True(program.WaitForExit(120_000), "the program did not finish");
        Assert.True(program.ExitCode == 0, errors.Result);
        return output.Result;
    }

    private static Process Start(params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Fawnstep.dll"));
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.Environment.Remove("DISPLAY");
        return Process.Start(start)!;
    }

    private static long Value(string summary, string name)
    {
        var line = summary.Split('\n').Single(l => l.StartsWith(name + ": ", StringComparison.Ordinal));
        return long.Parse(line[(name.Length + 2)..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
