namespace Quelvar.Platform.Nrbf;

/// <summary>Names of the system classes that the record writer puts into a stream.</summary>
internal static class NrbfSystemTypes
{
    public const string StringList =
        "System.Collections.Generic.List`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    public const string DateTimeOffset = "System.DateTimeOffset";

    public const string EnumValueMember = "value__";
}
