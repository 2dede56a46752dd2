using System.Collections.Concurrent;
using Quelvar.Platform.Diagnostics;

namespace Quelvar.Platform.Threading;

/// <summary>
/// Actions posted from any thread and run on the main thread when the frame loop calls
/// <see cref="Drain"/>, once per frame. Answers of background work reach the game only this way,
/// so game code never runs on a worker thread and never inside the call that started the work.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> actions = new();

    /// <summary>Number of actions waiting for the next <see cref="Drain"/>.</summary>
    public int PendingCount => actions.Count;

    /// <summary>Queues <paramref name="action"/> for the next <see cref="Drain"/>; safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        actions.Enqueue(action);
    }

    /// <summary>
    /// Runs the actions that were queued when the call began, in posting order, and returns how many ran.
    /// Actions posted while draining wait for the next frame, so a chain of posts cannot stall a frame.
    /// An action that throws is logged and the others still run.
    /// </summary>
    public int Drain()
    {
        var count = actions.Count;
        var ran = 0;
        while (ran < count && actions.TryDequeue(out var action))
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }

        return ran;
    }
}
