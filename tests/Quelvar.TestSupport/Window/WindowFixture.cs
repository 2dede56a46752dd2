using Quelvar.Platform.Raylib;
using Quelvar.Platform.Raylib.Window;

namespace Quelvar.Testing;

/// <summary>
/// Opens the test window on the existing display, or on a private Xvfb screen started here when
/// DISPLAY is not set; without either the window tests are skipped with the reason.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private readonly PrivateXServer? xvfb;

    public WindowFixture()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            xvfb = PrivateXServer.Start("1280x1024x24", out var problem);
            if (xvfb is null)
            {
                SkipReason = problem;
                return;
            }

            NativeEnvironment.Set("DISPLAY", xvfb.Display);
        }

        try
        {
            Host = new RaylibHost(new WindowOptions { Title = "Fawnstep window tests", TargetFps = 0, VSync = false });
        }
        catch (DisplayUnavailableException exception)
        {
            SkipReason = exception.Message;
        }
    }

    public RaylibHost? Host { get; }

    public string? SkipReason { get; }

    public RaylibHost RequireHost()
    {
        Skip.If(Host is null, SkipReason);
        return Host!;
    }

    public void Dispose()
    {
        Host?.Dispose();
        xvfb?.Dispose();
    }
}
