namespace Quelvar.Platform.Routines;

/// <summary>Where a routine is in its life.</summary>
public enum RoutineState
{
    Running,
    Ended,
    Stopped,
}
