namespace Quelvar.Platform.Nrbf;

/// <summary>One member of a record: the name written into the stream and its typed value.</summary>
public readonly record struct NrbfMember(string Name, NrbfValue Value);
