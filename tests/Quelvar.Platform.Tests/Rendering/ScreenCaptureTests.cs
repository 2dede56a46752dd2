/*
 * Checks the life of a screenshot request: it is queued first, then finished with a frame or
 * failed with a reason. CaptureScreenshot only records the request; CompletePending writes the
 * waiting ones as PNG files, and FailPending ends them with a message. Files go to a temporary
 * folder that is deleted after the test, and PngReader decodes them for comparison.
 */
using Quelvar.Platform.Core;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Rendering;

namespace Quelvar.Platform.Tests.Rendering;

public sealed class ScreenCaptureTests : IDisposable
{
    private readonly EngineContext context = new();
    private readonly string folder = Directory.CreateTempSubdirectory("fawnstep-capture-").FullName;

    public void Dispose()
    {
        context.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void PendingScreenshotsAreWrittenAsPngOfTheFrameAndReported()
    {
        var rgba = new byte[3 * 2 * 4];
        // Gives all 24 bytes different values, so swapped channels, pixels or rows would show up.
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 37 + 5);
        var frame = new CapturedFrame(3, 2, rgba);
        var reported = new List<ScreenCaptureRequest>();
        // The "sub" folder does not exist yet, so writing has to create it; "old.png" does exist
        // and has to be replaced.
        var path = Path.Combine(folder, "sub", "ScreenShot.png");
        File.WriteAllText(Path.Combine(folder, "old.png"), "old");

        var first = ScreenCapture.CaptureScreenshot(path, reported.Add);
        var second = ScreenCapture.CaptureScreenshot(Path.Combine(folder, "old.png"));
        Assert.False(first.IsDone);

        ScreenCapture.CompletePending(frame);

        Assert.True(first.Succeeded && second.Succeeded);
        Assert.Equal(new[] { first }, reported);
        Assert.Equal((3, 2), (first.Width, first.Height));
        var (width, height, pixels) = PngReader.Read(File.ReadAllBytes(path));
        Assert.Equal((3, 2), (width, height));
        Assert.Equal(rgba, pixels);
        Assert.Equal(rgba, PngReader.Read(File.ReadAllBytes(second.Path)).Rgba);
        Assert.False(ScreenCapture.HasPending);
        // No temporary file may remain beside the finished images.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void ScreenshotsThatCannotBeTakenOrWrittenFailWithAReason()
    {
        var sink = new MemoryLogSink();
        using var _ = Log.Use(sink);
        // A plain file stands where the target folder would be, so the write must fail.
        var blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "x");

        var unwritable = ScreenCapture.CaptureScreenshot(Path.Combine(blocker, "shot.png"));
        // Finishes the first request before the second is queued, so each fails for its own
        // reason.
        ScreenCapture.CompletePending(new CapturedFrame(1, 1, new byte[4]));
        var headless = ScreenCapture.CaptureScreenshot(Path.Combine(folder, "shot.png"));
        ScreenCapture.FailPending("no window is open");

        Assert.True(unwritable.IsDone);
        Assert.False(unwritable.Succeeded);
        Assert.NotNull(unwritable.Error);
        Assert.Equal("no window is open", headless.Error);
        Assert.Equal(2, sink.Entries.Count(e => e.Level == LogLevel.Warning));
        Assert.Throws<ArgumentException>(() => ScreenCapture.CaptureScreenshot(" "));
        // A 2 by 2 frame needs 16 bytes, not 4.
        Assert.Throws<ArgumentException>(() => new CapturedFrame(2, 2, new byte[4]));
    }
}
