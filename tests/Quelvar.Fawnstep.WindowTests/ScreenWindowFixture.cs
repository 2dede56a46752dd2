using Quelvar.Fawnstep.Testing;
using Quelvar.Platform.Raylib;
using Quelvar.Platform.Raylib.Ui;
using Quelvar.Platform.Raylib.Window;
using Quelvar.Testing;

namespace Quelvar.Fawnstep.WindowTests;

/// <summary>
/// One real window with the canvas pass, on the existing display or on a private virtual X
/// screen large enough for a full-HD portrait window; without either the tests are skipped.
/// </summary>
public sealed class ScreenWindowFixture : IDisposable
{
    private readonly PrivateXServer? xvfb;

    public ScreenWindowFixture()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            xvfb = PrivateXServer.Start("2160x2160x24", out var problem);
            if (xvfb is null)
            {
                SkipReason = problem;
                return;
            }

            NativeEnvironment.Set("DISPLAY", xvfb.Display);
        }

        try
        {
            Host = new RaylibHost(new WindowOptions { Title = "Fawnstep screen tests", TargetFps = 0, VSync = false });
            Fonts = UiFonts.FromLibrary(Host.Fonts);
            Renderer = new UiRenderer(Fonts);
            Host.DrawPasses.Add(Renderer);
        }
        catch (DisplayUnavailableException exception)
        {
            SkipReason = exception.Message;
        }
    }

    public RaylibHost? Host { get; }

    public UiFonts? Fonts { get; }

    public UiRenderer? Renderer { get; }

    public string? SkipReason { get; }

    public RaylibHost RequireHost()
    {
        Skip.If(Host is null, SkipReason);
        return Host!;
    }

    /// <summary>Sizes the window to the harness's screen; the window takes its new size once the display has answered, a few frames later.</summary>
    internal void Resize(ScreenHarness game, int width, int height)
    {
        var host = RequireHost();
        host.Placement = new WindowPlacement(0, 0, width, height, false);
        for (var frame = 0; frame < 120 && (host.Frame.RenderWidth, host.Frame.RenderHeight) != (width, height); frame++) game.Step();
        Skip.If((host.Frame.RenderWidth, host.Frame.RenderHeight) != (width, height), $"the display cannot hold a {width} x {height} window");
        game.Input.ScreenSize = new System.Numerics.Vector2(width, height);
    }

    public void Dispose()
    {
        Renderer?.Dispose();
        Fonts?.Dispose();
        Host?.Dispose();
        xvfb?.Dispose();
    }
}
