namespace Quelvar.Platform.Nrbf;

/// <summary>
/// Stored data that cannot be read as the expected record: not an MS-NRBF stream, cut short before
/// its end record, or holding members of other names or types than asked for.
/// </summary>
public class NrbfFormatException : Exception
{
    public NrbfFormatException(string message)
        : base(message)
    {
    }

    public NrbfFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
