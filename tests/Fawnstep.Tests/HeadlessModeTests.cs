/*
 * Runs the built program as a child process and judges it from outside, by exit code, printed
 * output and the files it leaves in a data folder. Start builds the command line, Run waits for a
 * clean exit and returns standard output, and Value picks one number out of the summary. The
 * signal test uses Start directly, because it has to act while the game is still playing. Tests of
 * stored state start a second, short run on the same folder.
 */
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
            // The equality also needs these 60 frames to add no score of their own, so the second
            // run has to stay short.
            Assert.Equal(total, Value(second, "total score"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Each case gives a signal by name and by number, and the two must agree: the number is what
    /// gets sent, the name is what the summary must report, as in SIGTERM for 15.
    /// </summary>
    [Theory]
    [InlineData("TERM", 15)]
    [InlineData("INT", 2)]
    public async Task ASignalDuringARunEndsTheGameWithTheRunsScoreInTheTotal(string signal, int number)
    {
        var data = Directory.CreateTempSubdirectory("fawnstep-signal-").FullName;
        try
        {
            // Short frames make the first run last long enough in real time to be caught under way.
            using var program = Start(RestoringDefaultSignal(number), "--headless", "100000000", "--frame-time", "0.002", "--data", data, "--seed", "4");
            try
            {
                // Standard error is drained in the background while the loop reads standard
                // output; a child that fills an unread pipe stops at its next write.
                var errors = program.StandardError.ReadToEndAsync();
                var output = new System.Text.StringBuilder();
                var patience = TimeSpan.FromMinutes(3);
                // Waits for the line that shows the first run has points, so the signal cannot
                // arrive before there is a score to keep. The three minutes apply to each line,
                // not to the whole wait. At the end of output the line is null, which differs from
                // the awaited text, so the body runs and fails the test with what was printed.
                for (var line = await program.StandardOutput.ReadLineAsync().WaitAsync(patience); line != "run 1 scored"; line = await program.StandardOutput.ReadLineAsync().WaitAsync(patience))
                {
                    if (line is null) Assert.Fail($"the program ended before its first run scored: {output}{await errors}");
                    output.AppendLine(line);
                }

                // Perl's exec replaces the process without changing its id, so program.Id is the
                // game's own process with or without the launcher. A result of 0 from kill means
                // the signal was sent.
                Assert.Equal(0, SendSignal(program.Id, number));
                var summary = await program.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromMinutes(1));
                Assert.True(program.WaitForExit(60_000), "the program did not end after the signal");
                Assert.True(program.ExitCode == 0, $"exit code {program.ExitCode}: {await errors}");
                Assert.Contains($"(stopped by SIG{signal} after", summary);
                Assert.Equal(1, Value(summary, "runs started"));
                var score = Value(summary, "run score");
                Assert.True(score > 0, summary);
                // The data folder was new, so the total can hold nothing but this one run.
                Assert.Equal(score, Value(summary, "total score"));

                // A fresh process has to read the total from disk, which shows that the score was
                // stored and not merely printed.
                Assert.Equal(score, Value(Run("--headless", "60", "--data", data, "--offline"), "total score"));
            }
            finally
            {
                // A program that missed the signal would otherwise play on for hours.
                if (!program.HasExited) program.Kill(entireProcessTree: true);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void HeadlessListsAndPlaysThePlayersMusicInEveryFormatAndKeepsTheSharedIndexWhole()
    {
        var root = Directory.CreateTempSubdirectory("fawnstep-headless-music-").FullName;
        try
        {
            var music = Directory.CreateDirectory(Path.Combine(root, "music")).FullName;
            var fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures", "audio");
            File.Copy(Path.Combine(fixtures, "tone.ogg"), Path.Combine(music, "Vorbis Band - Ogg Tone.ogg"));
            File.Copy(Path.Combine(fixtures, "tone.mp3"), Path.Combine(music, "Lame Band - Mp3 Tone.mp3"));
            // Named as the wrong format: its bytes say what it is.
            File.Copy(Path.Combine(fixtures, "tone.mp3"), Path.Combine(music, "Odd Band - Mislabelled.ogg"));
            File.Copy(Path.Combine(fixtures, "tone.flac"), Path.Combine(music, "Lossless Band - Flac Tone.flac"));
            File.WriteAllBytes(Path.Combine(music, "Tape Band - Wav Tone.wav"), Wav(22050));
            var data = Path.Combine(root, "data");

            var summary = Run("--headless", "900", "--music", music, "--data", data, "--offline", "--seed", "5");

            Assert.Contains("tracks listed: 15 (5 of your own)", summary);
            // Single also asserts that exactly one track was played.
            var played = summary.Split('\n').Single(l => l.StartsWith("track played: ", StringComparison.Ordinal));
            // The pattern fits all five files, as each is named "Word Band - Title"; which of them
            // the game picks is left open.
            Assert.Matches(@"^track played: \w+ Band - [\w ]+ \(.+\.(ogg|mp3|flac|wav)\)$", played.Trim());
            Assert.True(Value(summary, "tiles landed") > 5, summary);
            var index = File.ReadAllText(Path.Combine(data, "cache", "music-library.json"));
            // One entry without an error for each of the five files, the mislabelled one included.
            Assert.Equal(5, System.Text.RegularExpressions.Regex.Count(index, "\"Error\":null"));

            // A second run reads the same index and lists the same music.
            Assert.Contains("tracks listed: 15 (5 of your own)", Run("--headless", "60", "--music", music, "--data", data, "--offline"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void HelpAndBadOptionsAnswerWithoutStartingTheGame()
    {
        Assert.Contains("--headless FRAMES", Run("--help"));
        // GetTempFileName creates the file, so the --data case meets a path that exists and is not
        // a folder.
        var file = Path.GetTempFileName();
        try
        {
            // These cases go through Start because Run insists on exit code 0, while a rejected
            // option must give 2.
            foreach (var (arguments, message) in new[] { (new[] { "--window", "tiny" }, "--window wants a size"), (new[] { "--data", file }, "is a file, not a folder.") })
            {
                using var start = Start(arguments);
                var errors = start.StandardError.ReadToEnd();
                Assert.True(start.WaitForExit(60_000));
                Assert.Equal(2, start.ExitCode);
                Assert.Contains(message, errors);
                // Dropping empty entries discards the final newline, so this holds the program to
                // a one-line message with no stack trace.
                Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            }
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// A launcher that gives the program the default handling of <paramref name="signal"/> when this
    /// process ignores it. A shell without job control starts its background jobs with SIGINT
    /// ignored; a child inherits that, and the program rightly keeps it, so the signal would never
    /// arrive. Perl's exec keeps the restored default.
    /// </summary>
    private static string[] RestoringDefaultSignal(int signal) =>
        IsIgnored(signal) ? ["perl", "-e", $"$SIG{{{SignalName(signal)}}} = 'DEFAULT'; exec {{ $ARGV[0] }} @ARGV or die \"exec: $!\\n\";"] : [];

    /// <summary>
    /// Perl's %SIG is keyed by names without the SIG prefix. A new signal in the theory needs an
    /// entry here, or the launcher throws whenever that signal is ignored.
    /// </summary>
    private static string SignalName(int signal) => signal switch { 2 => "INT", 15 => "TERM", _ => throw new ArgumentOutOfRangeException(nameof(signal)) };

    /// <summary>Whether this process ignores <paramref name="signal"/>, from the kernel's mask in /proc.</summary>
    private static bool IsIgnored(int signal)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        // The mask is hexadecimal and signal n sits at bit n - 1: SIGINT (2) is 0x2 and SIGTERM
        // (15) is 0x4000. Without a SigIgn line the answer is false and the program starts without
        // perl.
        return line is not null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>A mono 16-bit WAV file of a 440 Hz tone.</summary>
    private static byte[] Wav(int frames)
    {
        var data = new byte[frames * 2];
        for (var i = 0; i < frames; i++) System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)(12000 * Math.Sin(i * 440 * 2 * Math.PI / 22050)));
        byte[] format = [1, 0, 1, 0, 0x22, 0x56, 0, 0, 0x44, 0xAC, 0, 0, 2, 0, 16, 0];
        // The RIFF size counts everything after its own field, 36 header bytes plus the samples:
        // 22050 frames give 44100 data bytes and a size of 44136.
        return [.. "RIFF"u8, .. BitConverter.GetBytes(36 + data.Length), .. "WAVEfmt "u8, .. BitConverter.GetBytes(16), .. format, .. "data"u8, .. BitConverter.GetBytes(data.Length), .. data];
    }

    private static string Run(params string[] arguments)
    {
        using var program = Start(arguments);
        // Both reads begin before the wait; a child blocked on a full pipe would never exit and
        // the wait would run into its limit.
        var output = program.StandardOutput.ReadToEndAsync();
        var errors = program.StandardError.ReadToEndAsync();
        Assert.True(program.WaitForExit(120_000), "the program did not finish");
        Assert.True(program.ExitCode == 0, errors.Result);
        return output.Result;
    }

    private static Process Start(params string[] arguments) => Start([], arguments);

    /// <summary>Starts the program, through <paramref name="launcher"/> when it is not empty.</summary>
    private static Process Start(string[] launcher, params string[] arguments)
    {
        var start = new ProcessStartInfo(launcher.Length > 0 ? launcher[0] : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var part in launcher.Skip(1)) start.ArgumentList.Add(part);
        if (launcher.Length > 0) start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Fawnstep.dll"));
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        // The child sees no X display even when the tests run on a desktop, so the headless mode
        // has to manage without one.
        start.Environment.Remove("DISPLAY");
        return Process.Start(start)!;
    }

    private static long Value(string summary, string name)
    {
        // Single throws when the name is missing or appears twice, so a changed summary fails here
        // instead of giving a wrong number. For "tiles landed: 42" the name has 12 characters, and
        // the number is read from index 14.
        var line = summary.Split('\n').Single(l => l.StartsWith(name + ": ", StringComparison.Ordinal));
        return long.Parse(line[(name.Length + 2)..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
