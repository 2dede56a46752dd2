/*
 * Builds a list of delegates and plays it on a host component through nested routines. Run stops
 * any earlier run and starts StartCoroutinesInternal, which walks the list, starts ordinary
 * entries inside a counting wrapper, and pauses at separators until the count is back to zero.
 * Stop and the end of a run drop the handles but keep the list. A routine may take its first step
 * inside StartCoroutine itself, so an entry can call Stop or Run while the walk is still going;
 * the generation number lets the older walk notice this and quit.
 */
using System.Collections;
using Assets.Common.Scripts.Coroutines.Bases;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Routines;
using Quelvar.Platform.Scene;

namespace Assets.Common.Scripts.Coroutines;

/// <summary>
/// Scripts routines. In sequence mode every added entry after the first is preceded by a
/// separator that waits until all entries started so far have ended; in parallel mode entries
/// start together. A script is kept and replayed by every <see cref="Run()"/>.
/// </summary>
public sealed class CoroutineBuilder : ICoroutineBuilder
{
    private readonly List<Func<object>> enumerators = new();
    private readonly List<Routine> activeCoroutines = new();
    private readonly Component host;
    /// <summary>
    /// Read only while entries are added, so switching the mode leaves earlier entries as they are.
    /// </summary>
    private bool runInParallel;
    private int runningCoroutinesCount;
    private Routine? mainCoroutine;

    // Bumped by every Stop, so a run replaced from inside its own step starts nothing more.
    private int runGeneration;

    public CoroutineBuilder(Component host) => this.host = host;

    internal int RunningCoroutinesCount => runningCoroutinesCount;

    public ICoroutineBuilder Add(Func<IEnumerator> enumerator)
    {
        ArgumentNullException.ThrowIfNull(enumerator);
        AddSeparatorInSequence();
        enumerators.Add(enumerator);
        return this;
    }

    public ICoroutineBuilder Add(ICoroutineBuilder coroutineBuilder)
    {
        foreach (var entry in coroutineBuilder.GetActions())
        {
            // In sequence mode even a copied separator gets one of this builder's in front, since
            // a copied one polls the count of the builder it came from.
            AddSeparatorInSequence();
            enumerators.Add(entry);
        }

        return this;
    }

    /// <summary>Adds an already running routine: it is held at once and waited for by the script.</summary>
    public CoroutineBuilder Join(Routine coroutine)
    {
        activeCoroutines.Add(coroutine);
        enumerators.Add(() => coroutine);
        if (!runInParallel) enumerators.Add(WaitForAllCoroutines);
        return this;
    }

    public ICoroutineBuilder InParallel()
    {
        runInParallel = true;
        return this;
    }

    public ICoroutineBuilder InSequence()
    {
        runInParallel = false;
        return this;
    }

    public ICoroutineBuilder Run() => Run((Func<IEnumerator>?)null);

    public ICoroutineBuilder Run(Action action) => Run(() => CallThenWaitFrame(action));

    public ICoroutineBuilder Run(Func<IEnumerator>? action)
    {
        Stop();
        if (activeCoroutines.Count > 0 || runningCoroutinesCount >= 1)
        {
            const string message = "Not all coroutines are stopped";
            Log.Error(message);
            throw new InvalidOperationException(message);
        }

        var generation = runGeneration;
        var main = host.StartCoroutine(StartCoroutinesInternal(action, generation));
        // The first step may already have replaced or finished this run; recording its handle then
        // would overwrite the newer run's or leave an ended one behind.
        if (generation != runGeneration || main.HasEnded) return this;

        mainCoroutine = main;
        activeCoroutines.Add(main);
        activeCoroutines.Reverse();
        return this;
    }

    public ICoroutineBuilder Stop()
    {
        // Raised before the early return, because a Stop from inside the first step comes when the
        // main handle is not yet held.
        runGeneration++;
        if (activeCoroutines.Count == 0) return this;
        foreach (var handle in activeCoroutines) host.StopCoroutine(handle);
        runningCoroutinesCount = 0;
        mainCoroutine = null;
        activeCoroutines.Clear();
        return this;
    }

    public Routine? GetCoroutine() => mainCoroutine;

    public IList<Func<object>> GetActions() => enumerators;

    /// <summary>
    /// Matches by method name, so separators copied from another builder are recognised as well.
    /// </summary>
    private static bool IsSeparator(Func<object> entry) => entry.Method.Name == nameof(WaitForAllCoroutines);

    private static IEnumerator CallThenWaitFrame(Action action)
    {
        action();
        yield return null;
    }

    private void AddSeparatorInSequence()
    {
        // Adding A, B and C in sequence gives A, separator, B, separator, C.
        if (!runInParallel && enumerators.Count > 0) enumerators.Add(WaitForAllCoroutines);
    }

    /// <summary>The separator's poll routine: ends once no entry routine of this builder is running.</summary>
    private object WaitForAllCoroutines() => PollUntilIdle();

    private IEnumerator PollUntilIdle()
    {
        while (runningCoroutinesCount > 0) yield return null;
    }

    private IEnumerator StartCoroutinesInternal(Func<IEnumerator>? completion, int generation)
    {
        for (var i = 0; i < enumerators.Count; i++)
        {
            var entry = enumerators[i];
            var handle = host.StartCoroutine(StartCoroutineInternal(entry));
            if (generation != runGeneration) yield break;
            // Other entries are not waited for here. With A and B added in parallel and then C in
            // sequence, A and B start in one pass, the count rises to 2 if both take time, and C
            // starts once it is back to 0.
            if (IsSeparator(entry)) yield return handle;
        }

        while (runningCoroutinesCount > 0) yield return null;

        if (completion is not null)
        {
            host.StartCoroutine(StartCoroutineInternal(() => completion()));
            if (generation != runGeneration) yield break;
            while (runningCoroutinesCount > 0) yield return null;
        }

        activeCoroutines.Clear();
        mainCoroutine = null;
    }

    private IEnumerator StartCoroutineInternal(Func<object> entry)
    {
        var result = entry();
        Routine handle;
        if (result is Routine joined)
        {
            handle = joined;
        }
        else if (IsSeparator(entry))
        {
            // A separator goes back unwrapped: if it were counted, it would wait for itself and
            // never end.
            return (IEnumerator)result;
        }
        else
        {
            handle = host.StartCoroutine((IEnumerator)result);
        }

        activeCoroutines.Insert(0, handle);
        return WrapWithCoroutineCount(handle);
    }

    private IEnumerator WrapWithCoroutineCount(Routine handle)
    {
        runningCoroutinesCount++;
        yield return handle;
        runningCoroutinesCount--;
    }
}
