using Quelvar.Platform.Diagnostics;

namespace Quelvar.Platform.Threading;

/// <summary>
/// One background thread that runs posted work items in posting order. Each item runs in the
/// execution context of its poster, so scoped settings such as the log sink follow it.
/// </summary>
internal sealed class WorkerThread : IDisposable
{
    private readonly Queue<(Action Work, ExecutionContext? Context)> queue = new();
    private readonly object gate = new();
    private readonly Thread thread;
    private int running;
    private bool stopping;

    public WorkerThread(string name)
    {
        thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    /// <summary>Work items posted and not yet finished.</summary>
    public int PendingCount
    {
        get
        {
            lock (gate)
            {
                return queue.Count + running;
            }
        }
    }

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var context = ExecutionContext.Capture();
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(stopping, this);
            queue.Enqueue((work, context));
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// Blocks until every item posted so far has finished, or the timeout passes (never with
    /// <see cref="Timeout.InfiniteTimeSpan"/>); true when idle.
    /// </summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var infinite = timeout == Timeout.InfiniteTimeSpan;
        if (!infinite)
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(timeout, TimeSpan.Zero);
        }

        if (Thread.CurrentThread == thread)
        {
            throw new InvalidOperationException("The worker thread cannot wait for itself.");
        }

        var deadline = DateTime.UtcNow + (infinite ? TimeSpan.Zero : timeout);
        lock (gate)
        {
            while (queue.Count + running > 0)
            {
                if (infinite)
                {
                    Monitor.Wait(gate);
                    continue;
                }

                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left))
                {
                    return queue.Count + running == 0;
                }
            }

            return true;
        }
    }

    /// <summary>Finishes the queued items, then ends the thread.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (stopping)
            {
                return;
            }

            stopping = true;
            Monitor.PulseAll(gate);
        }

        if (Thread.CurrentThread != thread)
        {
            thread.Join();
        }
    }

    private void Run()
    {
        while (true)
        {
            (Action Work, ExecutionContext? Context) item;
            lock (gate)
            {
                while (queue.Count == 0 && !stopping)
                {
                    Monitor.Wait(gate);
                }

                if (queue.Count == 0)
                {
                    return;
                }

                item = queue.Dequeue();
                running = 1;
            }

            Execute(item.Work, item.Context);
            lock (gate)
            {
                running = 0;
                Monitor.PulseAll(gate);
            }
        }
    }

    private static void Execute(Action work, ExecutionContext? context)
    {
        if (context is null)
        {
            RunGuarded(work);
        }
        else
        {
            ExecutionContext.Run(context, static state => RunGuarded((Action)state!), work);
        }
    }

    private static void RunGuarded(Action work)
    {
        try
        {
            work();
        }
        catch (Exception exception)
        {
            // A failing item must not end the thread that later items depend on.
            Log.Exception(exception);
        }
    }
}
