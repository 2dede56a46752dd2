namespace Quelvar.Platform.Nrbf;

/// <summary>
/// One typed member value for <see cref="NrbfWriter"/>. The kind fixes both the member's type
/// information and the way its value is written.
/// </summary>
public readonly struct NrbfValue
{
    private NrbfValue(NrbfValueKind kind, long number, int extra, object? reference)
    {
        Kind = kind;
        Number = number;
        Extra = extra;
        Reference = reference;
    }

    public NrbfValueKind Kind { get; }

    /// <summary>Boolean, integer or enumeration value, or the UTC ticks of a date.</summary>
    internal long Number { get; }

    /// <summary>Offset minutes of a date, or the array capacity of a list.</summary>
    internal int Extra { get; }

    /// <summary>The string, the enumeration's type name or the list items.</summary>
    internal object? Reference { get; }

    /// <summary>A string member; null writes the null record.</summary>
    public static NrbfValue String(string? value) => new(NrbfValueKind.String, 0, 0, value);

    public static NrbfValue Boolean(bool value) => new(NrbfValueKind.Boolean, value ? 1 : 0, 0, null);

    public static NrbfValue Int32(int value) => new(NrbfValueKind.Int32, value, 0, null);

    public static NrbfValue Int64(long value) => new(NrbfValueKind.Int64, value, 0, null);

    /// <summary>An enumeration with a 32-bit underlying type, written as its boxed value.</summary>
    public static NrbfValue Enum(NrbfTypeName enumType, int value)
    {
        ArgumentNullException.ThrowIfNull(enumType);
        return new(NrbfValueKind.Enum, value, 0, enumType);
    }

    /// <summary>
    /// A <c>List&lt;string&gt;</c> member; null writes the null record. The stored item array has the
    /// list's capacity, as the list itself keeps it.
    /// </summary>
    public static NrbfValue StringList(List<string>? list) =>
        list is null ? StringList(null, 0) : StringList(list, list.Capacity);

    /// <summary>A <c>List&lt;string&gt;</c> member given by its items and the length of its item array.</summary>
    public static NrbfValue StringList(IReadOnlyList<string?>? items, int capacity)
    {
        if (items is not null && (capacity < items.Count))
        {
            throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "The capacity is smaller than the item count.");
        }

        return new(NrbfValueKind.StringList, 0, items is null ? 0 : capacity, items);
    }

    /// <summary>A date and time with its offset from UTC, stored as the UTC instant and the offset in minutes.</summary>
    public static NrbfValue DateTimeOffset(DateTimeOffset value) =>
        new(NrbfValueKind.DateTimeOffset, value.UtcTicks, (int)value.Offset.TotalMinutes, null);
}
