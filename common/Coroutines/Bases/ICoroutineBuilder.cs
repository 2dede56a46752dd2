using System.Collections;
using Quelvar.Platform.Routines;

namespace Assets.Common.Scripts.Coroutines.Bases;

/// <summary>A reusable script of frame-stepped routines run in sequence or in parallel on one host.</summary>
public interface ICoroutineBuilder
{
    ICoroutineBuilder Add(Func<IEnumerator> enumerator);

    ICoroutineBuilder Add(ICoroutineBuilder coroutineBuilder);

    ICoroutineBuilder InParallel();

    ICoroutineBuilder InSequence();

    ICoroutineBuilder Run();

    ICoroutineBuilder Run(Action action);

    ICoroutineBuilder Run(Func<IEnumerator>? action);

    ICoroutineBuilder Stop();

    /// <summary>The handle of the run in progress; null when idle.</summary>
    Routine? GetCoroutine();

    /// <summary>The script's entries themselves, not a copy.</summary>
    IList<Func<object>> GetActions();
}
