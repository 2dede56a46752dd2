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
    public void BadOptionsExplainThemselves(string line, string message)
    {
        var error = Assert.Throws<FormatException>(() => LaunchOptions.Parse(line.Split(' ')));
        Assert.StartsWith(message, error.Message);
    }

    [Fact]
    public void WindowStateRoundTripsAndABadFileMeansTheDefaultWindow()
    {
        var folder = Directory.CreateTempSubdirectory("fawnstep-window-").FullName;
        var path = Path.Combine(folder, WindowStateStore.FileName);
        try
        {
            Assert.Null(WindowStateStore.Load(path));
            var placement = new Quelvar.Platform.Raylib.Window.WindowPlacement(40, 50, 600, 1000, true);
            WindowStateStore.Save(path, placement);
            Assert.Equal(placement, WindowStateStore.Load(path));

            File.WriteAllText(path, "{ not json");
            Assert.Null(WindowStateStore.Load(path));
            File.WriteAllText(path, "{\"Width\": 5, \"Height\": 5}");
            Assert.Null(WindowStateStore.Load(path));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
