namespace Quelvar.Platform.Nrbf;

/// <summary>
/// The description of one root object for <see cref="NrbfWriter"/>: its class and its members in
/// stream order (the class's own members first, then those of its base classes).
/// </summary>
public sealed class NrbfRecord
{
    public NrbfRecord(NrbfTypeName type, IReadOnlyList<NrbfMember> members)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(members);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in members)
        {
            ArgumentException.ThrowIfNullOrEmpty(member.Name, nameof(members));
            if (!names.Add(member.Name))
            {
                throw new ArgumentException($"The member name '{member.Name}' is used twice.", nameof(members));
            }
        }

        Type = type;
        Members = members;
    }

    public NrbfTypeName Type { get; }

    public IReadOnlyList<NrbfMember> Members { get; }
}
