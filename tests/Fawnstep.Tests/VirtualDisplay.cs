using Quelvar.Testing;

namespace Fawnstep.Tests;

/// <summary>The display a window test draws on: the current one, or a private Xvfb screen started for the test.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly PrivateXServer? server;

    private VirtualDisplay(string name, PrivateXServer? server)
    {
        Name = name;
        this.server = server;
    }

    public string Name { get; }

    public static VirtualDisplay? Acquire(out string reason)
    {
        reason = string.Empty;
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current)) return new VirtualDisplay(current, null);
        var server = PrivateXServer.Start("1280x1024x24", out reason);
        return server is null ? null : new VirtualDisplay(server.Display, server);
    }

    public void Dispose() => server?.Dispose();
}
