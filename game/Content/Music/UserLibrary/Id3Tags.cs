using System.Text;

namespace Assets.Scripts.Content.Music.UserLibrary;

/// <summary>Reads the ID3 tags of an MP3: the ID3v2 block at its head (versions 2.2 to 2.4) and the ID3v1 trailer.</summary>
internal static class Id3Tags
{
    /// <summary>A whole-tag unsynchronised tag is read up to this size; beyond it lies cover art, not names.</summary>
    private const int MaxTagBytes = 1 << 20;

    /// <summary>A name or genre frame longer than this is not a name.</summary>
    private const int MaxTextFrameBytes = 64 * 1024;

    /// <summary>Total length of an ID3v2 tag (header, frames, footer) at the head of <paramref name="head"/>, or 0 when there is none.</summary>
    public static long TagLength(ReadOnlySpan<byte> head)
    {
        if (head.Length < 10 || !head[..3].SequenceEqual("ID3"u8)) return 0;
        if (head[3] is < 2 or > 4 || (head[6] | head[7] | head[8] | head[9]) >= 0x80)
            throw new InvalidAudioFileException("its ID3v2 header is damaged");
        var footer = head[3] == 4 && (head[5] & 0x10) != 0 ? 10 : 0;
        return 10 + SyncSafe(head[6..10]) + footer;
    }

    /// <summary>
    /// Reads the ID3v2 tag at the start of <paramref name="stream"/>, frame by frame: only the
    /// name and genre frames are read, cover art and the rest are skipped over.
    /// </summary>
    public static TagInfo ReadV2(Stream stream)
    {
        var header = FileReading.Read(stream, 0, 10);
        var length = TagLength(header);
        if (length == 0) return TagInfo.Empty;
        if (length > stream.Length) throw new InvalidAudioFileException("its ID3v2 tag runs past the end of the file (truncated)");
        var version = header[3];
        var flags = header[5];
        var size = SyncSafe(header.AsSpan(6, 4));
        // A tag unsynchronised as a whole must be undone before its frames can be found.
        if (version < 4 && (flags & 0x80) != 0)
        {
            var whole = new MemoryStream(Unsynchronise(FileReading.Read(stream, 10, Math.Min(size, MaxTagBytes))));
            return Frames(whole, 0, whole.Length, version, flags);
        }
        return Frames(stream, 10, 10 + size, version, flags);
    }

    private static TagInfo Frames(Stream stream, long start, long end, byte version, byte flags)
    {
        var position = start;
        if ((flags & 0x40) != 0 && version >= 3)
        {
            var extended = FileReading.Read(stream, position, 4);
            if (extended.Length < 4) return TagInfo.Empty;
            position += version == 3 ? 4 + BigEndian(extended) : SyncSafe(extended);
        }
        string? artist = null, albumArtist = null, title = null, genre = null;
        var idLength = version == 2 ? 3 : 4;
        var headerLength = version == 2 ? 6 : 10;
        while (position + headerLength <= end && (artist is null || title is null || genre is null))
        {
            var frame = FileReading.Read(stream, position, headerLength);
            if (frame.Length < headerLength || frame[0] == 0) break;
            var id = Encoding.ASCII.GetString(frame, 0, idLength);
            var size = version switch
            {
                2 => frame[3] << 16 | frame[4] << 8 | frame[5],
                3 => BigEndian(frame.AsSpan(4, 4)),
                _ => SyncSafe(frame.AsSpan(4, 4)),
            };
            if (size <= 0 || position + headerLength + size > end) break;
            var wanted = id is "TIT2" or "TT2" or "TPE1" or "TP1" or "TPE2" or "TP2" or "TCON" or "TCO";
            if (wanted && size <= MaxTextFrameBytes)
            {
                var content = FileReading.Read(stream, position + headerLength, size);
                if (version < 3 || Usable(version, frame[9], ref content))
                {
                    switch (id)
                    {
                        case "TIT2" or "TT2": title ??= Text(content); break;
                        case "TPE1" or "TP1": artist ??= Text(content); break;
                        case "TPE2" or "TP2": albumArtist ??= Text(content); break;
                        default: genre ??= Id3Genres.Resolve(Text(content)); break;
                    }
                }
            }
            position += headerLength + size;
        }
        return new TagInfo(artist ?? albumArtist, title, genre);
    }

    /// <summary>Reads the 128-byte ID3v1 trailer, if the file has one.</summary>
    public static TagInfo ReadV1(Stream stream)
    {
        if (stream.Length < 128) return TagInfo.Empty;
        var tag = FileReading.Read(stream, stream.Length - 128, 128);
        if (!tag.AsSpan(0, 3).SequenceEqual("TAG"u8)) return TagInfo.Empty;
        string? Field(int offset, int length)
        {
            var text = Encoding.Latin1.GetString(tag, offset, length);
            var end = text.IndexOf('\0');
            text = (end >= 0 ? text[..end] : text).Trim();
            return text.Length == 0 ? null : text;
        }
        return new TagInfo(Field(33, 30), Field(3, 30), Id3Genres.Name(tag[127]));
    }

    // Drops compressed or encrypted frames, and undoes the per-frame transforms of version 2.4.
    private static bool Usable(byte version, byte format, ref byte[] content)
    {
        if (version == 3)
        {
            if ((format & 0xC0) != 0) return false;
            if ((format & 0x20) != 0 && content.Length > 0) content = content[1..];
            return true;
        }
        if ((format & 0x0C) != 0) return false;
        if ((format & 0x02) != 0) content = Unsynchronise(content);
        if ((format & 0x01) != 0) content = content.Length >= 4 ? content[4..] : [];
        return true;
    }

    private static string? Text(byte[] content)
    {
        if (content.Length < 2) return null;
        var data = content.AsSpan(1);
        string text;
        switch (content[0])
        {
            case 0:
                text = Encoding.Latin1.GetString(data);
                break;
            case 1:
                var bigEndian = data.Length >= 2 && data[0] == 0xFE && data[1] == 0xFF;
                if (data.Length >= 2 && (data[0] == 0xFF && data[1] == 0xFE || bigEndian)) data = data[2..];
                text = (bigEndian ? Encoding.BigEndianUnicode : Encoding.Unicode).GetString(data[..(data.Length & ~1)]);
                break;
            case 2:
                text = Encoding.BigEndianUnicode.GetString(data[..(data.Length & ~1)]);
                break;
            case 3:
                text = Encoding.UTF8.GetString(data);
                break;
            default:
                return null;
        }
        // Version 2.4 separates several values with a null; the first is the one shown.
        var end = text.IndexOf('\0');
        text = (end >= 0 ? text[..end] : text).Trim();
        return text.Length == 0 ? null : text;
    }

    private static byte[] Unsynchronise(byte[] data)
    {
        var output = new List<byte>(data.Length);
        for (var i = 0; i < data.Length; i++)
        {
            output.Add(data[i]);
            if (data[i] == 0xFF && i + 1 < data.Length && data[i + 1] == 0) i++;
        }
        return output.ToArray();
    }

    private static int SyncSafe(ReadOnlySpan<byte> b) => (b[0] & 0x7F) << 21 | (b[1] & 0x7F) << 14 | (b[2] & 0x7F) << 7 | (b[3] & 0x7F);

    private static int BigEndian(ReadOnlySpan<byte> b) => b[0] << 24 | b[1] << 16 | b[2] << 8 | b[3];
}
