namespace Quelvar.Platform.Sharing;

/// <summary>What became of a share request.</summary>
public enum ShareOutcome
{
    /// <summary>The system's handler was started with the file.</summary>
    Opened = 0,

    /// <summary>No handler could be started; the file stays where it was written.</summary>
    NoHandler = 1,
}
