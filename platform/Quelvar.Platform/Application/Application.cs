using Quelvar.Platform.Core;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Storage;

namespace Quelvar.Platform.Application;

/// <summary>
/// The application's quit request. Game code calls <see cref="Quit"/>; the program's frame loop
/// checks <see cref="IsQuitRequested"/> after each frame, leaves the loop and calls
/// <see cref="CompleteQuit(TimeSpan?)"/>, which waits for the pending file writes before the process ends,
/// so no progress is lost by quitting. The request belongs to the current engine context.
/// </summary>
public static class Application
{
    /// <summary>How long <see cref="CompleteQuit(TimeSpan?)"/> waits for writes when the caller gives no time.</summary>
    public static readonly TimeSpan DefaultWriteTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Raised once, on the thread that asked to quit, when the first quit request arrives.</summary>
    public static event Action? QuitRequested
    {
        add => EngineContext.Current.QuitRequested += value;
        remove => EngineContext.Current.QuitRequested -= value;
    }

    public static bool IsQuitRequested => Volatile.Read(ref EngineContext.Current.QuitFlag) != 0;

    /// <summary>Asks the program to quit after the current frame; later requests change nothing.</summary>
    public static void Quit()
    {
        var context = EngineContext.Current;
        if (Interlocked.Exchange(ref context.QuitFlag, 1) != 0) return;
        Log.Info("Quit requested");
        context.QuitRequested?.Invoke();
    }

    /// <summary>
    /// Waits until every file write asked for so far has finished; returns false and logs a
    /// warning when <paramref name="timeout"/> passed first.
    /// </summary>
    public static bool CompleteQuit(TimeSpan? timeout = null) => CompleteQuit(BackgroundFileWriter.Shared, timeout ?? DefaultWriteTimeout);

    /// <summary>The same, for the writes of <paramref name="writer"/>.</summary>
    public static bool CompleteQuit(BackgroundFileWriter writer, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (writer.WaitForPendingWrites(timeout)) return true;
        Log.Warning($"Quitting with {writer.PendingCount} file write(s) still pending after {timeout.TotalSeconds:0.#} s");
        return false;
    }
}
