namespace Quelvar.Platform.Routines;

/// <summary>Yielded by a routine to resume after this frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>One shared instance: the wait carries no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}
