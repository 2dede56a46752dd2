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
            var played = summary.Split('\n').Single(l => l.StartsWith("track played: ", StringComparison.Ordinal));
            Assert.Matches(@"^track played: \w+ Band - [\w ]+ \(.+\.(ogg|mp3|flac|wav)\)$", played.Trim());
            Assert.True(Value(summary, "tiles landed") > 5, summary);
            var index = File.ReadAllText(Path.Combine(data, "cache", "music-library.json"));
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
        var start = Start("--window", "tiny");
        Assert.True(start.WaitForExit(60_000));
        Assert.Equal(2, start.ExitCode);
        Assert.Contains("--window wants a size", start.StandardError.ReadToEnd());
    }

    /// <summary>A mono 16-bit WAV file of a 440 Hz tone.</summary>
    private static byte[] Wav(int frames)
    {
        var data = new byte[frames * 2];
        for (var i = 0; i < frames; i++) System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)(12000 * Math.Sin(i * 440 * 2 * Math.PI / 22050)));
        byte[] format = [1, 0, 1, 0, 0x22, 0x56, 0, 0, 0x44, 0xAC, 0, 0, 2, 0, 16, 0];
        return [.. "RIFF"u8, .. BitConverter.GetBytes(36 + data.Length), .. "WAVEfmt "u8, .. BitConverter.GetBytes(16), .. format, .. "data"u8, .. BitConverter.GetBytes(data.Length), .. data];
    }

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
