using System.Globalization;
using System.Reflection;

namespace Quelvar.Platform.Nrbf;

/// <summary>
/// Stores objects of one class <typeparamref name="T"/> as MS-NRBF records, the way the platform's
/// standard binary serializer stores a class with public fields: the class and library names of
/// <typeparamref name="T"/>, the public instance fields of the class itself first and then those
/// of its base classes, each under its plain name. Fields may be strings, booleans, 32- and 64-bit
/// integers, enumerations over 32-bit integers, lists of strings and dates with offset; fields
/// marked <see cref="NonSerializedAttribute"/> are left out.
/// Reading only ever creates a <typeparamref name="T"/> and sets those fields, whatever the data names.
/// </summary>
public sealed class NrbfObjectSerializer<T>
    where T : class, new()
{
    private static readonly Lazy<Slot[]> slots = new(DescribeFields);

    public NrbfObjectSerializer()
    {
        _ = slots.Value;
    }

    /// <summary>The class and library that the stream names.</summary>
    public NrbfTypeName TypeName { get; } = new(typeof(T).FullName!, typeof(T).Assembly.FullName!);

    /// <summary>A snapshot of <paramref name="value"/>'s fields; later changes to the object do not reach it.</summary>
    public NrbfRecord ToRecord(T value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var fields = slots.Value;
        var members = new NrbfMember[fields.Length];
        for (var index = 0; index < fields.Length; index++)
        {
            var slot = fields[index];
            var field = slot.Field.GetValue(value);
            members[index] = new NrbfMember(slot.Field.Name, slot.Kind switch
            {
                NrbfValueKind.String => NrbfValue.String((string?)field),
                NrbfValueKind.Boolean => NrbfValue.Boolean((bool)field!),
                NrbfValueKind.Int32 => NrbfValue.Int32((int)field!),
                NrbfValueKind.Int64 => NrbfValue.Int64((long)field!),
                NrbfValueKind.Enum => NrbfValue.Enum(slot.EnumType!, Convert.ToInt32(field, CultureInfo.InvariantCulture)),
                NrbfValueKind.StringList => field is List<string> list ? NrbfValue.StringList(list.ToArray(), list.Capacity) : NrbfValue.StringList(null),
                _ => NrbfValue.DateTimeOffset((DateTimeOffset)field!),
            });
        }

        return new NrbfRecord(TypeName, members);
    }

    public byte[] Serialize(T value) => NrbfWriter.ToArray(ToRecord(value));

    /// <summary>Whether the decoded object is of class <typeparamref name="T"/> (the library's version is not compared).</summary>
    public bool IsStoredType(NrbfRecordView view) => view.Is(TypeName);

    /// <summary>
    /// A new <typeparamref name="T"/> with every stored field restored as stored; a field the data does
    /// not hold keeps the value the constructor gives it.
    /// </summary>
    /// <exception cref="NrbfTypeMismatchException">The object is of another class.</exception>
    /// <exception cref="NrbfFormatException">A member holds a value of another type.</exception>
    public T FromView(NrbfRecordView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (!IsStoredType(view))
        {
            throw new NrbfTypeMismatchException(TypeName.FullName, view.ClassName);
        }

        var result = new T();
        foreach (var slot in slots.Value)
        {
            var name = slot.Field.Name;
            if (!view.HasMember(name))
            {
                continue;
            }

            object? value = slot.Kind switch
            {
                NrbfValueKind.String => view.GetString(name),
                NrbfValueKind.Boolean => view.GetBoolean(name),
                NrbfValueKind.Int32 => view.GetInt32(name),
                NrbfValueKind.Int64 => view.GetInt64(name),
                NrbfValueKind.Enum => Enum.ToObject(slot.Field.FieldType, view.GetEnum(name)),
                NrbfValueKind.StringList => ToStringList(view.GetStringList(name)),
                _ => view.GetDateTimeOffset(name),
            };
            slot.Field.SetValue(result, value);
        }

        return result;
    }

    /// <summary>Reads one object from <paramref name="data"/>: null when it is of another class.</summary>
    /// <exception cref="NrbfFormatException">The data cannot be read.</exception>
    public T? Deserialize(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var stream = new MemoryStream(data, writable: false);
        return Deserialize(stream);
    }

    /// <summary>Reads one object from <paramref name="stream"/> up to its end record: null when it is of another class.</summary>
    /// <exception cref="NrbfFormatException">The data cannot be read.</exception>
    public T? Deserialize(Stream stream)
    {
        var view = NrbfReader.Read(stream);
        return IsStoredType(view) ? FromView(view) : null;
    }

    private static List<string>? ToStringList(List<string?>? stored)
    {
        if (stored is null)
        {
            return null;
        }

        var list = new List<string>(stored.Capacity);
        foreach (var item in stored)
        {
            // A stored null item is restored as stored.
            list.Add(item!);
        }

        return list;
    }

    private static Slot[] DescribeFields()
    {
        var result = new List<Slot>();
        for (var type = typeof(T); type is not null && type != typeof(object); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                {
                    continue;
                }

                if (!field.IsPublic)
                {
                    throw new NotSupportedException(
                        $"{type.FullName}.{field.Name} is not a public field; declare stored members of {typeof(T).FullName} as public fields.");
                }

                result.Add(Describe(field));
            }
        }

        return result.ToArray();
    }

    private static Slot Describe(FieldInfo field)
    {
        var type = field.FieldType;
        if (type.IsEnum)
        {
            return Enum.GetUnderlyingType(type) == typeof(int)
                ? new Slot(field, NrbfValueKind.Enum, new NrbfTypeName(type.FullName!, type.Assembly.FullName!))
                : throw Unsupported(field);
        }

        var kind = type == typeof(string) ? NrbfValueKind.String
            : type == typeof(bool) ? NrbfValueKind.Boolean
            : type == typeof(int) ? NrbfValueKind.Int32
            : type == typeof(long) ? NrbfValueKind.Int64
            : type == typeof(List<string>) ? NrbfValueKind.StringList
            : type == typeof(DateTimeOffset) ? NrbfValueKind.DateTimeOffset
            : throw Unsupported(field);
        return new Slot(field, kind, null);
    }

    private static NotSupportedException Unsupported(FieldInfo field) =>
        new($"{field.DeclaringType!.FullName}.{field.Name} is of type {field.FieldType}, which cannot be stored.");

    private sealed record Slot(FieldInfo Field, NrbfValueKind Kind, NrbfTypeName? EnumType);
}
