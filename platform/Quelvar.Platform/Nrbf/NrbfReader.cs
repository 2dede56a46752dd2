using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Quelvar.Platform.Nrbf;

/// <summary>
/// Reads one root object from an MS-NRBF stream with the safe decoder of System.Formats.Nrbf,
/// which only builds record views and never creates objects of the types the stream names. Reading
/// stops at the first end record; whatever follows it is left unread.
/// </summary>
public static class NrbfReader
{
    /// <summary>Reads the root class object of <paramref name="stream"/> from its current position.</summary>
    /// <exception cref="NrbfFormatException">
    /// The data is not a complete stream with a class object at its root. The decoder reports some
    /// malformed lengths as I/O errors, so an I/O error of <paramref name="stream"/> is reported this way too.
    /// </exception>
    public static NrbfRecordView Read(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(stream, options: null, leaveOpen: true);
        }
        catch (EndOfStreamException exception)
        {
            throw new NrbfFormatException("The data ends before its end record: it is empty or cut short.", exception);
        }
        catch (Exception exception) when (exception is SerializationException or NotSupportedException
                                              or DecoderFallbackException or FormatException or OverflowException
                                              or IOException)
        {
            throw new NrbfFormatException($"The data is not a readable MS-NRBF stream: {exception.Message}", exception);
        }

        return root is ClassRecord classRecord
            ? new NrbfRecordView(classRecord)
            : throw new NrbfFormatException($"The root of the data is a {root.RecordType} record, not a class object.");
    }

    /// <summary>Reads the root object and checks that it is of the given class (the library's version is not compared).</summary>
    /// <exception cref="NrbfTypeMismatchException">The root object is of another class.</exception>
    /// <exception cref="NrbfFormatException">The data cannot be read.</exception>
    public static NrbfRecordView Read(Stream stream, NrbfTypeName expected)
    {
        ArgumentNullException.ThrowIfNull(expected);
        var view = Read(stream);
        return view.Is(expected) ? view : throw new NrbfTypeMismatchException(expected.FullName, view.ClassName);
    }

    /// <summary>Reads the root object from <paramref name="data"/>.</summary>
    public static NrbfRecordView Read(byte[] data, NrbfTypeName expected)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var stream = new MemoryStream(data, writable: false);
        return Read(stream, expected);
    }
}
