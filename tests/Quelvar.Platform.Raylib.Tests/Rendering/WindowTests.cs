/*
 * Checks the shared window host: its starting size, the quality settings chosen per renderer,
 * placement and fullscreen changes, and the error for a display that cannot be reached. Apart from
 * the theory on renderer names, the tests begin with RequireHost, which skips them when no window
 * could be opened. The window and the process environment outlive a test, so the tests that change
 * them restore them in a finally block.
 */
using Quelvar.Platform.Raylib.Window;
using Quelvar.Testing;

namespace Quelvar.Platform.Raylib.Tests.Rendering;

[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    private readonly WindowFixture window;

    public WindowTests(WindowFixture window) => this.window = window;

    [SkippableFact]
    public void OpensPortraitAtTheDefaultSizeAndDrawsAtThePixelSize()
    {
        var host = window.RequireHost();

        var frame = host.Frame;
        Assert.Equal((540, 960), (frame.ScreenWidth, frame.ScreenHeight));
        // Only a lower bound, because on a scaled display the framebuffer can have more pixels
        // than the window has units.
        Assert.True(frame.RenderWidth >= frame.ScreenWidth && frame.RenderHeight >= frame.ScreenHeight);
        Assert.IsAssignableFrom<IDrawPass>(host.DrawPasses[0]);
    }

    [SkippableFact]
    public void MultisamplingAndTheFullResolutionSceneAreOnlyWhereTheRendererIsAGpu()
    {
        var host = window.RequireHost();

        Assert.Equal(GraphicsRenderer.Name(), host.Renderer);
        Assert.Equal(!GraphicsRenderer.IsSoftware(host.Renderer), host.Multisampled);
        Assert.Equal(GraphicsRenderer.IsSoftware(host.Renderer) ? WindowOptions.DefaultSoftwareSceneScale : 1f, host.SceneScale);
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(null, false)]
    public void SoftwareRenderersAreToldApartFromGpus(string? name, bool software) =>
        Assert.Equal(software, GraphicsRenderer.IsSoftware(name));

    [SkippableFact]
    public void PlacementAndFullscreenCanBeSetAndRestored()
    {
        var host = window.RequireHost();
        var before = host.Placement;
        try
        {
            host.Placement = new WindowPlacement(40, 30, 500, 800, false);
            Assert.Equal((500, 800, false), (host.Placement.Width, host.Placement.Height, host.Placement.Fullscreen));

            host.ToggleFullscreen();
            Assert.True(host.IsFullscreen);
            // X and Y are copied from the actual placement, so the record comparison tests the
            // rest: the windowed 500 by 800 must still be reported while fullscreen is on.
            Assert.Equal(new WindowPlacement(40, 30, 500, 800, true) with { X = host.Placement.X, Y = host.Placement.Y }, host.Placement);

            host.ToggleFullscreen();
            Assert.False(host.IsFullscreen);
            Assert.Equal((500, 800), (host.Placement.Width, host.Placement.Height));
        }
        finally
        {
            host.Placement = before;
        }
    }

    [SkippableFact]
    public void AnUnreachableDisplayIsReportedInPlainWordsBeforeRaylibIsCalled()
    {
        // Called only for its skip.
        window.RequireHost();
        var saved = Environment.GetEnvironmentVariable("DISPLAY")!;
        try
        {
            // A display number with no server behind it, so the constructor has to fail with the
            // readable message.
            NativeEnvironment.Set("DISPLAY", ":4093");
            var refused = Assert.Throws<DisplayUnavailableException>(() => new RaylibHost());
            Assert.Equal("No display: the X display DISPLAY=:4093 cannot be reached.", refused.Message);

            NativeEnvironment.Set("DISPLAY", string.Empty);
            Assert.False(DisplayProbe.IsDisplayAvailable(out var reason));
            Assert.StartsWith("No", reason);
            Assert.Contains("DISPLAY is not set", reason);
        }
        finally
        {
            // The open window's display must be named again before later tests start X clients of
            // their own.
            NativeEnvironment.Set("DISPLAY", saved);
        }
    }
}
