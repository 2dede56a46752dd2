using System.Diagnostics;

namespace Fawnstep.Tests;

/// <summary>
/// The real program in its demo mode in a window for about twenty seconds, on the current display
/// or on a private Xvfb screen: its showcase screenshots of the main menu and of a level in play
/// must show a drawn game.
/// </summary>
public class WindowSmokeTests
{
    [SkippableFact]
    public void TheDemoDrawsTheMenuAndALevelInPlay()
    {
        using var display = VirtualDisplay.Acquire(out var skipReason);
        Skip.If(display is null, skipReason);

        var work = Directory.CreateTempSubdirectory("fawnstep-smoke-").FullName;
        try
        {
            // Kept beside the test assembly, so a failed run's screenshots can be looked at.
            var capture = Path.Combine(AppContext.BaseDirectory, "smoke-screenshots");
            if (Directory.Exists(capture)) Directory.Delete(capture, recursive: true);
            // An empty music folder: the built-in tracks only.
            Directory.CreateDirectory(Path.Combine(work, "music"));
            var start = new ProcessStartInfo("dotnet")
            {
                ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Fawnstep.dll"), "--demo", "--capture", capture, "--quit-after", "25", "--data", Path.Combine(work, "data"), "--music", Path.Combine(work, "music") },
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            start.Environment["DISPLAY"] = display.Name;
            using var program = Process.Start(start)!;
            var errors = program.StandardError.ReadToEndAsync();
            _ = program.StandardOutput.ReadToEndAsync();
            Assert.True(program.WaitForExit(90_000), "the program did not close by itself");
            Assert.True(program.ExitCode == 0, $"the program failed: {errors.Result}");

            var menu = PngImage.Load(Path.Combine(capture, "menu.png"));
            var level = PngImage.Load(Path.Combine(capture, "level.png"));
            Assert.Equal((540, 960), (menu.Width, menu.Height));
            Assert.True(BrightPixels(menu, 0, menu.Height / 4) > 500, "the menu's top shows no text or icons");
            Assert.True(DistinctColours(menu) > 200, "the menu is nearly blank");
            Assert.True(VividPixels(level) > 3000, "the level shows no tiles or rings");
            Assert.True(BrightPixels(level, 0, level.Height) > 300, "the level shows neither the ball nor the score");
            Assert.True(DistinctColours(level) > 200, "the level is nearly blank");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static int BrightPixels(PngImage image, int fromRow, int toRow)
    {
        var count = 0;
        for (var y = fromRow; y < toRow; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                if (r > 200 && g > 200 && b > 200) count++;
            }
        }

        return count;
    }

    private static int DistinctColours(PngImage image)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < image.Rgba.Length; i += 4) seen.Add(image.Rgba[i] << 16 | image.Rgba[i + 1] << 8 | image.Rgba[i + 2]);
        return seen.Count;
    }

    /// <summary>Pixels of a strong, saturated colour, as the tiles and the lit rings are.</summary>
    private static int VividPixels(PngImage image)
    {
        var count = 0;
        for (var i = 0; i < image.Rgba.Length; i += 4)
        {
            int r = image.Rgba[i], g = image.Rgba[i + 1], b = image.Rgba[i + 2];
            int max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
            if (max > 110 && max - min > 70) count++;
        }

        return count;
    }
}
