using System.Runtime.InteropServices;
using Quelvar.Platform.Diagnostics;

namespace Fawnstep;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP (a logout, Ctrl+C, a closed terminal) into a request that the
/// frame loop reads after a frame, so the game ends on its main thread as if its window were closed.
/// The handler itself only records the signal. A second signal while the first is being handled
/// ends the program at once, the default way.
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private volatile string? received;

    public ShutdownSignals()
    {
        registrations = [Register(PosixSignal.SIGTERM), Register(PosixSignal.SIGINT), Register(PosixSignal.SIGHUP)];
    }

    /// <summary>The name of the first signal received, or null.</summary>
    public string? Received => received;

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
    }

    private PosixSignalRegistration Register(PosixSignal signal) => PosixSignalRegistration.Create(signal, context =>
    {
        if (received is not null) return;
        context.Cancel = true;
        received = signal.ToString();
        Log.Info($"{received} received: the game ends after this frame");
    });
}
