/*
 * Checks the command line and the window file without starting the game. LaunchOptions.Parse turns
 * arguments into options or throws a FormatException for the user to read; FindPathProblem then
 * tests the folders on disk and returns a message, or null when they will do. WindowStateStore is
 * tested for a round trip and for files it must refuse. Tests that touch the disk work in a
 * temporary folder and delete it in the end.
 */
using Fawnstep;

namespace Fawnstep.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void OptionsAreReadAndHeadlessImpliesTheDemoPlayer()
    {
        var options = LaunchOptions.Parse(new[] { "--data", "/tmp/d", "--music", "/tmp/m", "--window", "720x1280", "--offline", "--headless", "600", "--frame-time", "0.02", "--seed", "5" });
        Assert.Equal("/tmp/d", options.DataFolder);
        Assert.Equal("/tmp/m", options.MusicFolder);
        Assert.Equal((720, 1280), (options.WindowWidth, options.WindowHeight));
        Assert.True(options.Offline);
        Assert.Equal(600, options.HeadlessFrames);
        // No argument above asks for the demo player; --headless alone switches it on.
        Assert.True(options.Demo);
        Assert.Equal(0.02f, options.FrameTime);
        Assert.Equal(5, options.Seed);
    }

    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("--data", "--data needs a value")]
    [InlineData("--window 10x10", "--window wants a size")]
    [InlineData("--headless 0", "--headless wants a positive number")]
    [InlineData("--frame-time abc", "--frame-time wants seconds")]
    [InlineData("--data --headless 60", "--data needs a value, not the option '--headless'")]
    [InlineData("--headless 99999999999", "--headless 99999999999 is out of range (1 to 2147483647)")]
    [InlineData("--seed -99999999999", "--seed -99999999999 is out of range (-2147483648 to 2147483647)")]
    [InlineData("--headless 1e3", "--headless wants a whole number")]
    public void BadOptionsExplainThemselves(string line, string message)
    {
        // The line is split at spaces, so "--headless 0" arrives as two arguments and no value
        // here can contain a space. Throws accepts FormatException itself and not a derived type,
        // and StartsWith leaves the message free to go on.
        var error = Assert.Throws<FormatException>(() => LaunchOptions.Parse(line.Split(' ')));
        Assert.StartsWith(message, error.Message);
    }

    [Fact]
    public void FoldersThatCannotServeAreNamedBeforeTheGameStarts()
    {
        var folder = Directory.CreateTempSubdirectory("fawnstep-paths-").FullName;
        var file = Path.Combine(folder, "a-file");
        File.WriteAllText(file, "x");
        try
        {
            string? Problem(params string[] args) => LaunchOptions.Parse(args).FindPathProblem();
            Assert.Equal($"--data '{file}' is a file, not a folder.", Problem("--data", file));
            // A folder cannot be made beneath a regular file. Only the start of the message is
            // compared, so the reason after the colon is free to vary.
            Assert.StartsWith($"--data '{file}/below' cannot be used as a folder:", Problem("--data", file + "/below"));
            // From here on --data is a usable folder, so the reported problem can only come from
            // the other option.
            Assert.Equal($"--music '{file}' is a file, not a folder.", Problem("--data", folder, "--music", file));
            Assert.Equal($"--music '{folder}/none': the folder does not exist.", Problem("--data", folder, "--music", folder + "/none"));
            Assert.Equal($"--capture '{file}' is a file, not a folder.", Problem("--data", folder, "--capture", file));
            // A missing data or capture folder is no problem, whereas the missing music folder
            // above is one.
            Assert.Null(Problem("--data", folder + "/new", "--music", folder, "--capture", folder + "/shots"));
            // Looking for problems has a side effect: FindPathProblem creates the data folder,
            // which did not exist before the call.
            Assert.True(Directory.Exists(folder + "/new"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void WindowStateRoundTripsAndABadFileMeansTheDefaultWindow()
    {
        var folder = Directory.CreateTempSubdirectory("fawnstep-window-").FullName;
        var path = Path.Combine(folder, WindowStateStore.FileName);
        try
        {
            // Nothing has been saved yet, so a missing file gives null as well.
            Assert.Null(WindowStateStore.Load(path));
            var placement = new Quelvar.Platform.Raylib.Window.WindowPlacement(40, 50, 600, 1000, true);
            WindowStateStore.Save(path, placement);
            Assert.Equal(placement, WindowStateStore.Load(path));

            File.WriteAllText(path, "{ not json");
            Assert.Null(WindowStateStore.Load(path));
            // This is valid JSON, yet a window of 5 by 5 is refused, so Load checks the values and
            // not just the syntax.
            File.WriteAllText(path, "{\"Width\": 5, \"Height\": 5}");
            Assert.Null(WindowStateStore.Load(path));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
