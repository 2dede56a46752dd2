namespace Quelvar.Platform.Routines;

/// <summary>Resumes the routine once the predicate holds; tested from the next routine phase on.</summary>
public sealed class WaitUntil(Func<bool> predicate) : IYieldCondition
{
    public bool KeepWaiting => !predicate();
}
