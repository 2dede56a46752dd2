namespace Quelvar.Platform.Nrbf;

/// <summary>A well-formed stream whose root object is of another class than the one expected.</summary>
public sealed class NrbfTypeMismatchException : NrbfFormatException
{
    public NrbfTypeMismatchException(string expectedClassName, string actualClassName)
        : base($"The data holds an object of class '{actualClassName}', not '{expectedClassName}'.")
    {
        ExpectedClassName = expectedClassName;
        ActualClassName = actualClassName;
    }

    public string ExpectedClassName { get; }

    public string ActualClassName { get; }
}
