namespace Quelvar.Platform.Routines;

/// <summary>What a suspended routine is waiting for.</summary>
internal enum RoutineWait
{
    None,
    Frame,
    Seconds,
    OtherRoutine,
    EndOfFrame,
    Condition,
}
