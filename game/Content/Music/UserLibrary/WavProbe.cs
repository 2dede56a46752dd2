/*
 * Validates a WAV file by hopping from chunk header to chunk header, so its cost does not grow
 * with the length of the audio. Probe requires a format chunk ahead of a data chunk that fits in
 * the file, and passes an INFO list to Info, which turns its entries into tags. Missing tags are
 * no error, whereas a missing format or data chunk raises InvalidAudioFileException.
 */
using System.Buffers.Binary;
using System.Text;

namespace Assets.Scripts.Content.Music.UserLibrary;

/// <summary>Walks a WAV file's RIFF chunks without reading the audio: needs a format and a whole data chunk, reads the INFO list.</summary>
internal static class WavProbe
{
    private const int MaxListBytes = 64 * 1024;

    public static TagInfo Probe(Stream stream)
    {
        var riff = FileReading.Read(stream, 0, 12);
        if (riff.Length < 12 || !riff.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !riff.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidAudioFileException("it is not a RIFF/WAVE file");
        long position = 12;
        bool format = false, data = false;
        var tags = TagInfo.Empty;
        while (position + 8 <= stream.Length)
        {
            var header = FileReading.Read(stream, position, 8);
            var id = Encoding.ASCII.GetString(header, 0, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(4));
            var body = position + 8;
            var remaining = stream.Length - body;
            switch (id)
            {
                case "fmt ":
                    format = true;
                    break;
                case "data":
                    if (!format) throw new InvalidAudioFileException("its audio comes before its format");
                    // A size of uint.MaxValue is exempt from the length check; the walk ends after
                    // such a chunk because no next position follows from it.
                    if (size != uint.MaxValue && size > remaining) throw new InvalidAudioFileException($"its data chunk declares {size} bytes but only {remaining} follow (truncated)");
                    data = true;
                    break;
                case "LIST":
                    // The smallest of the declared size, the cap and the bytes left is at most
                    // 65536, so the cast to int cannot overflow.
                    var list = FileReading.Read(stream, body, (int)Math.Min(Math.Min(size, (uint)MaxListBytes), remaining));
                    if (list.Length >= 4 && list.AsSpan(0, 4).SequenceEqual("INFO"u8)) tags = Info(list.AsSpan(4));
                    break;
            }
            if (size == uint.MaxValue) break;
            // Chunks start on even offsets: a 5-byte body is followed by one pad byte, so the next
            // header is 6 bytes on.
            position = body + size + (size & 1);
        }
        if (!format) throw new InvalidAudioFileException("it has no format chunk");
        if (!data) throw new InvalidAudioFileException("it has no audio data");
        return tags;
    }

    private static TagInfo Info(ReadOnlySpan<byte> list)
    {
        string? artist = null, title = null, genre = null;
        var position = 0;
        while (position + 8 <= list.Length)
        {
            var id = Encoding.ASCII.GetString(list.Slice(position, 4));
            // An entry claiming more than the list holds is clamped: in a 20-byte list, a first
            // entry declaring 50 bytes gets 12. The loop condition keeps the subtraction from
            // going negative.
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(list[(position + 4)..]), (uint)(list.Length - position - 8));
            var text = Encoding.UTF8.GetString(list.Slice(position + 8, size)).TrimEnd('\0').Trim();
            // Blank entries are passed over, so a later entry with the same id can still supply
            // the value.
            if (text.Length > 0)
            {
                switch (id)
                {
                    case "INAM": title ??= text; break;
                    case "IART": artist ??= text; break;
                    case "IGNR": genre ??= text; break;
                }
            }
            position += 8 + size + (size & 1);
        }
        return new TagInfo(artist, title, genre);
    }
}
