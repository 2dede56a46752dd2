/*
 * Turns a record into bytes in one forward pass, never going back to patch what is written. Write
 * creates one writer per stream, because the id counter, the library table and the queue of
 * postponed records belong to a single stream. WriteRoot then emits the header, the libraries, the
 * root's description and its values. A list value leaves only a reference there, and its records
 * come from the queue before the end byte. Libraries must come first, since later steps look up
 * their ids.
 */
using System.Text;

namespace Quelvar.Platform.Nrbf;

/// <summary>
/// Writes one record as an MS-NRBF stream, laid out the way the platform's standard binary
/// serializer lays out the same object: one id counter shared by objects and libraries, libraries
/// announced before the class record that needs them, value types nested with negative ids, and
/// lists with their item arrays written after the root and reached by reference.
/// </summary>
public sealed class NrbfWriter
{
    /// <summary>
    /// The constants are typed as byte so that BinaryWriter picks its one-byte overload; an int
    /// constant would write four bytes and shift everything after it.
    /// </summary>
    private const byte SerializedStreamHeader = 0x00;
    private const byte SystemClassWithMembersAndTypes = 0x04;
    private const byte ClassWithMembersAndTypes = 0x05;
    private const byte BinaryObjectString = 0x06;
    private const byte MemberReference = 0x09;
    private const byte ObjectNull = 0x0A;
    private const byte MessageEnd = 0x0B;
    private const byte BinaryLibrary = 0x0C;
    private const byte ObjectNullMultiple256 = 0x0D;
    private const byte ObjectNullMultiple = 0x0E;
    private const byte ArraySingleString = 0x11;

    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeString = 1;
    private const byte BinaryTypeSystemClass = 3;
    private const byte BinaryTypeClass = 4;
    private const byte BinaryTypeStringArray = 6;

    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveInt16 = 7;
    private const byte PrimitiveInt32 = 8;
    private const byte PrimitiveInt64 = 9;
    private const byte PrimitiveDateTime = 13;

    /// <summary>
    /// Strict encoding makes a string with an unpaired surrogate throw instead of being stored with
    /// a replacement character.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly BinaryWriter output;
    /// <summary>
    /// Keyed by the full library name, so two versions of one library get separate ids.
    /// </summary>
    private readonly Dictionary<string, int> libraryIds = new(StringComparer.Ordinal);
    /// <summary>
    /// Each entry's id has already been written in a reference, so its record must still follow
    /// under that id. IsArray tells a list's item array from the list object itself.
    /// </summary>
    private readonly Queue<(int Id, IReadOnlyList<string?> Items, int Capacity, bool IsArray)> deferred = new();
    private int lastId;

    private NrbfWriter(BinaryWriter output)
    {
        this.output = output;
    }

    /// <summary>Returns the stream bytes of <paramref name="record"/>.</summary>
    public static byte[] ToArray(NrbfRecord record)
    {
        using var buffer = new MemoryStream(1024);
        Write(buffer, record);
        return buffer.ToArray();
    }

    /// <summary>Writes the stream of <paramref name="record"/> at the current position of <paramref name="stream"/>.</summary>
    public static void Write(Stream stream, NrbfRecord record)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(record);
        using var output = new BinaryWriter(stream, Utf8, leaveOpen: true);
        new NrbfWriter(output).WriteRoot(record);
        output.Flush();
    }

    private int NextId() => ++lastId;

    private void WriteRoot(NrbfRecord record)
    {
        // Taken before any library id, so the root is 1 and its library 2; the header needs the
        // root id first.
        var rootId = NextId();
        output.Write(SerializedStreamHeader);
        output.Write(rootId);
        // After the root id, the MS-NRBF header holds a header id of -1 and the format version,
        // major 1 and minor 0, each as a four-byte integer.
        output.Write(-1);
        output.Write(1);
        output.Write(0);

        var libraryId = AnnounceLibrary(record.Type.LibraryName);
        foreach (var member in record.Members)
        {
            // Enumeration libraries are announced here because the type information and the values
            // index libraryIds directly and would throw on a missing name. An enumeration from the
            // root's own library adds no second record.
            if (member.Value.Kind == NrbfValueKind.Enum)
            {
                AnnounceLibrary(EnumType(member.Value).LibraryName);
            }
        }

        output.Write(ClassWithMembersAndTypes);
        output.Write(rootId);
        output.Write(record.Type.FullName);
        output.Write(record.Members.Count);
        // Names, type bytes, additional information and values are matched by position, so these
        // loops must all keep the same member order.
        foreach (var member in record.Members)
        {
            output.Write(member.Name);
        }

        foreach (var member in record.Members)
        {
            output.Write(BinaryTypeOf(member.Value.Kind));
        }

        foreach (var member in record.Members)
        {
            WriteAdditionalTypeInfo(member.Value);
        }

        output.Write(libraryId);
        foreach (var member in record.Members)
        {
            WriteMemberValue(member.Value);
        }

        // Writing a list enqueues its array, so the queue grows while it drains; arrays enqueue
        // nothing, so the loop ends. Two lists A and B come out as A, B, A's array, B's array.
        while (deferred.Count > 0)
        {
            var item = deferred.Dequeue();
            if (item.IsArray)
            {
                WriteStringArray(item.Id, item.Items, item.Capacity);
            }
            else
            {
                WriteStringList(item.Id, item.Items, item.Capacity);
            }
        }

        output.Write(MessageEnd);
    }

    private int AnnounceLibrary(string libraryName)
    {
        if (libraryIds.TryGetValue(libraryName, out var id))
        {
            return id;
        }

        id = NextId();
        libraryIds.Add(libraryName, id);
        output.Write(BinaryLibrary);
        output.Write(id);
        output.Write(libraryName);
        return id;
    }

    /// <summary>
    /// Throws for an unknown kind before the two switches below are reached, which have no default
    /// case. A new kind needs a case in all three.
    /// </summary>
    private static byte BinaryTypeOf(NrbfValueKind kind) => kind switch
    {
        NrbfValueKind.String => BinaryTypeString,
        NrbfValueKind.Boolean or NrbfValueKind.Int32 or NrbfValueKind.Int64 => BinaryTypePrimitive,
        NrbfValueKind.Enum => BinaryTypeClass,
        NrbfValueKind.StringList or NrbfValueKind.DateTimeOffset => BinaryTypeSystemClass,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown value kind."),
    };

    /// <summary>
    /// A string member writes nothing here, as its type byte already says everything.
    /// </summary>
    private void WriteAdditionalTypeInfo(NrbfValue value)
    {
        switch (value.Kind)
        {
            case NrbfValueKind.Boolean:
                output.Write(PrimitiveBoolean);
                break;
            case NrbfValueKind.Int32:
                output.Write(PrimitiveInt32);
                break;
            case NrbfValueKind.Int64:
                output.Write(PrimitiveInt64);
                break;
            case NrbfValueKind.Enum:
                var enumType = EnumType(value);
                output.Write(enumType.FullName);
                output.Write(libraryIds[enumType.LibraryName]);
                break;
            case NrbfValueKind.StringList:
                output.Write(NrbfSystemTypes.StringList);
                break;
            case NrbfValueKind.DateTimeOffset:
                output.Write(NrbfSystemTypes.DateTimeOffset);
                break;
        }
    }

    private void WriteMemberValue(NrbfValue value)
    {
        switch (value.Kind)
        {
            case NrbfValueKind.String:
                WriteString((string?)value.Reference);
                break;
            case NrbfValueKind.Boolean:
                output.Write(value.Number != 0);
                break;
            case NrbfValueKind.Int32:
                // The cast selects the four-byte overload and loses nothing, since Number was
                // widened from an int.
                output.Write((int)value.Number);
                break;
            case NrbfValueKind.Int64:
                output.Write(value.Number);
                break;
            case NrbfValueKind.Enum:
                WriteEnumValue(EnumType(value), (int)value.Number);
                break;
            case NrbfValueKind.StringList:
                if (value.Reference is IReadOnlyList<string?> items)
                {
                    // The id is taken now although the record comes later. With root 1 and library
                    // 2, the members string, list, string get 3, 4, 5, and the list's array gets
                    // 6.
                    var id = NextId();
                    deferred.Enqueue((id, items, value.Extra, false));
                    output.Write(MemberReference);
                    output.Write(id);
                }
                else
                {
                    output.Write(ObjectNull);
                }

                break;
            case NrbfValueKind.DateTimeOffset:
                // DateTimeOffset limits offsets to 14 hours either way, at most 840 minutes, so
                // the value fits a short.
                WriteDateTimeOffset(value.Number, (short)value.Extra);
                break;
        }
    }

    /// <summary>
    /// A null uses no id, while equal strings are written out again under a new id each time.
    /// </summary>
    private void WriteString(string? value)
    {
        if (value is null)
        {
            output.Write(ObjectNull);
            return;
        }

        output.Write(BinaryObjectString);
        output.Write(NextId());
        output.Write(value);
    }

    private void WriteEnumValue(NrbfTypeName enumType, int value)
    {
        output.Write(ClassWithMembersAndTypes);
        // The id comes from the shared counter and is then negated: after id 4 this writes -5, and
        // the next object takes 6.
        output.Write(-NextId());
        output.Write(enumType.FullName);
        output.Write(1);
        output.Write(NrbfSystemTypes.EnumValueMember);
        output.Write(BinaryTypePrimitive);
        output.Write(PrimitiveInt32);
        output.Write(libraryIds[enumType.LibraryName]);
        output.Write(value);
    }

    /// <summary>
    /// A system class record carries no library id. The two type bytes are followed by their two
    /// primitive codes, which fix the widths of the values: eight bytes of ticks, then two of
    /// offset.
    /// </summary>
    private void WriteDateTimeOffset(long utcTicks, short offsetMinutes)
    {
        output.Write(SystemClassWithMembersAndTypes);
        output.Write(-NextId());
        output.Write(NrbfSystemTypes.DateTimeOffset);
        output.Write(2);
        output.Write("DateTime");
        output.Write("OffsetMinutes");
        output.Write(BinaryTypePrimitive);
        output.Write(BinaryTypePrimitive);
        output.Write(PrimitiveDateTime);
        output.Write(PrimitiveInt16);
        // The kind bits (the top two) stay 0: the instant is stored as unspecified UTC ticks.
        output.Write(utcTicks);
        output.Write(offsetMinutes);
    }

    private void WriteStringList(int id, IReadOnlyList<string?> items, int capacity)
    {
        output.Write(SystemClassWithMembersAndTypes);
        output.Write(id);
        output.Write(NrbfSystemTypes.StringList);
        output.Write(3);
        output.Write("_items");
        output.Write("_size");
        output.Write("_version");
        output.Write(BinaryTypeStringArray);
        output.Write(BinaryTypePrimitive);
        output.Write(BinaryTypePrimitive);
        // Only the two integer members need a primitive code; the string array type has no
        // additional information.
        output.Write(PrimitiveInt32);
        output.Write(PrimitiveInt32);

        var arrayId = NextId();
        deferred.Enqueue((arrayId, items, capacity, true));
        output.Write(MemberReference);
        output.Write(arrayId);
        // The size is the item count, not the capacity, so a reader can tell real items from the
        // unused tail of the array.
        output.Write(items.Count);
        // The list's change counter is not observable; a list filled by adding holds its count.
        output.Write(items.Count);
    }

    /// <summary>
    /// Writes exactly length slots, gathering neighbouring nulls into runs. Items "a", null, "b"
    /// with length 5 give a string, one null, a string and a run of two nulls.
    /// </summary>
    private void WriteStringArray(int id, IReadOnlyList<string?> items, int length)
    {
        output.Write(ArraySingleString);
        output.Write(id);
        output.Write(length);
        var nulls = 0;
        for (var index = 0; index < length; index++)
        {
            // Slots past the last item count as null, which fills the array up to the list's
            // capacity.
            var item = index < items.Count ? items[index] : null;
            if (item is null)
            {
                nulls++;
                continue;
            }

            // The pending run must go out before the string, or the items would shift to other
            // positions.
            WriteNulls(nulls);
            nulls = 0;
            WriteString(item);
        }

        // Writes the run that reaches the end; without it the array would hold fewer slots than
        // its declared length.
        WriteNulls(nulls);
    }

    /// <summary>
    /// Picks the shortest form: nothing for 0, one byte for a single null, two bytes up to 255 and
    /// five beyond, so 300 nulls take a code and a four-byte count.
    /// </summary>
    private void WriteNulls(int count)
    {
        switch (count)
        {
            case 0:
                return;
            case 1:
                output.Write(ObjectNull);
                return;
            case < 256:
                output.Write(ObjectNullMultiple256);
                output.Write((byte)count);
                return;
            default:
                output.Write(ObjectNullMultiple);
                output.Write(count);
                return;
        }
    }

    /// <summary>
    /// Valid only for values of kind Enum, whose factory method rejects a null type name; callers
    /// check the kind first.
    /// </summary>
    private static NrbfTypeName EnumType(NrbfValue value) => (NrbfTypeName)value.Reference!;
}
