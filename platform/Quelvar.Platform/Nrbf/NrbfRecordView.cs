using System.Formats.Nrbf;
using System.Runtime.Serialization;

namespace Quelvar.Platform.Nrbf;

/// <summary>
/// The members of one decoded class object, read by name. A member can be asked for by its plain
/// name (<c>Language</c>) whether the stream names it so or by the compiler's backing field of an
/// auto-property (<c>&lt;Language&gt;k__BackingField</c>, also with a base-class prefix such as
/// <c>BaseGameSettings+</c>).
/// </summary>
public sealed class NrbfRecordView
{
    private const string BackingFieldSuffix = ">k__BackingField";
    private const int MaxListLength = 1 << 20;

    private readonly ClassRecord record;
    private readonly Dictionary<string, string> streamNames = new(StringComparer.Ordinal);

    internal NrbfRecordView(ClassRecord record)
    {
        this.record = record;
        foreach (var streamName in record.MemberNames)
        {
            streamNames.TryAdd(streamName, streamName);
        }

        foreach (var streamName in record.MemberNames)
        {
            if (PlainName(streamName) is { } plain)
            {
                streamNames.TryAdd(plain, streamName);
            }
        }
    }

    /// <summary>The class's full name, with its namespace.</summary>
    public string ClassName => record.TypeName.FullName;

    /// <summary>The full name of the class's library, with version, culture and key.</summary>
    public string LibraryName => record.TypeName.AssemblyName?.FullName ?? string.Empty;

    /// <summary>The member names as the stream writes them, in stream order.</summary>
    public IEnumerable<string> MemberNames => record.MemberNames;

    /// <summary>Whether the object's class is <paramref name="type"/>; the library's version is not compared.</summary>
    public bool Is(NrbfTypeName type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return string.Equals(ClassName, type.FullName, StringComparison.Ordinal)
               && string.Equals(record.TypeName.AssemblyName?.Name, type.LibrarySimpleName, StringComparison.Ordinal);
    }

    public bool HasMember(string name) => streamNames.ContainsKey(name);

    public string? GetString(string name) => Get(name, "a string", static (r, n) => r.GetString(n));

    public bool GetBoolean(string name) => Get(name, "a boolean", static (r, n) => r.GetBoolean(n));

    public int GetInt32(string name) => Get(name, "a 32-bit integer", static (r, n) => r.GetInt32(n));

    public long GetInt64(string name) => Get(name, "a 64-bit integer", static (r, n) => r.GetInt64(n));

    /// <summary>The value of an enumeration member with a 32-bit underlying type (a plain 32-bit integer is accepted too).</summary>
    public int GetEnum(string name) => Get(name, "an enumeration value", static (r, n) =>
    {
        if (r.GetSerializationRecord(n) is PrimitiveTypeRecord<int> plain)
        {
            return plain.Value;
        }

        var boxed = r.GetClassRecord(n) ?? throw new InvalidOperationException("The value is null.");
        return boxed.GetInt32(NrbfSystemTypes.EnumValueMember);
    });

    /// <summary>
    /// The items of a <c>List&lt;string&gt;</c> member, or null when the member is null. The returned
    /// list has the stored capacity, so writing it again gives the same bytes.
    /// </summary>
    public List<string?>? GetStringList(string name) => Get(name, "a list of strings", static (r, n) =>
    {
        var list = r.GetClassRecord(n);
        if (list is null)
        {
            return null;
        }

        if (!list.TypeNameMatches(typeof(List<string>)))
        {
            throw new InvalidOperationException($"The value is a {list.TypeName.FullName}.");
        }

        if (list.GetArrayRecord("_items") is not SZArrayRecord<string> items)
        {
            throw new InvalidOperationException("The list has no string item array.");
        }

        var size = list.GetInt32("_size");
        if (items.Length > MaxListLength || size < 0 || size > items.Length)
        {
            throw new InvalidOperationException($"The list claims {size} items in an array of {items.Length}.");
        }

        var stored = items.GetArray(allowNulls: true);
        var result = new List<string?>(stored.Length);
        for (var index = 0; index < size; index++)
        {
            result.Add(stored[index]);
        }

        return result;
    });

    /// <summary>A <c>DateTimeOffset</c> member: the stored UTC instant shown at the stored offset.</summary>
    public DateTimeOffset GetDateTimeOffset(string name) => Get(name, "a date and time with offset", static (r, n) =>
    {
        var date = r.GetClassRecord(n) ?? throw new InvalidOperationException("The value is null.");
        if (!date.TypeNameMatches(typeof(DateTimeOffset)))
        {
            throw new InvalidOperationException($"The value is a {date.TypeName.FullName}.");
        }

        var utcTicks = date.GetDateTime("DateTime").Ticks;
        var offset = TimeSpan.FromMinutes(date.GetInt16("OffsetMinutes"));
        return new DateTimeOffset(utcTicks, TimeSpan.Zero).ToOffset(offset);
    });

    private T Get<T>(string name, string expected, Func<ClassRecord, string, T> read)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!streamNames.TryGetValue(name, out var streamName))
        {
            throw new NrbfFormatException($"The object of class '{ClassName}' has no member '{name}'.");
        }

        try
        {
            return read(record, streamName);
        }
        catch (Exception exception) when (exception is InvalidOperationException or KeyNotFoundException
                                              or InvalidCastException or ArgumentException or OverflowException
                                              or SerializationException or NotSupportedException)
        {
            throw new NrbfFormatException(
                $"The member '{name}' of class '{ClassName}' is not {expected}: {exception.Message}", exception);
        }
    }

    /// <summary>The property name behind a backing-field name, or null for any other name.</summary>
    private static string? PlainName(string streamName)
    {
        if (!streamName.EndsWith(BackingFieldSuffix, StringComparison.Ordinal))
        {
            return null;
        }

        var open = streamName.IndexOf('<');
        var start = open + 1;
        var end = streamName.Length - BackingFieldSuffix.Length;
        if (open < 0 || end <= start || (open > 0 && streamName[open - 1] != '+'))
        {
            return null;
        }

        return streamName[start..end];
    }
}
