namespace Quelvar.Platform.Routines;

/// <summary>Yielded by a routine to resume at the first routine phase in which <see cref="KeepWaiting"/> is false.</summary>
public interface IYieldCondition
{
    bool KeepWaiting { get; }
}
