namespace Quelvar.Platform.Nrbf;

/// <summary>The kinds of member value the record writer supports.</summary>
public enum NrbfValueKind
{
    String,
    Boolean,
    Int32,
    Int64,
    Enum,
    StringList,
    DateTimeOffset,
}
