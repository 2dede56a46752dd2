using System.Buffers.Binary;
using System.Text;

namespace Assets.Scripts.Content.Music.UserLibrary;

/// <summary>
/// Reads a Vorbis comment block (the tags of Ogg Vorbis, Opus and FLAC): a vendor string, then
/// KEY=value pairs in UTF-8. A block cut short yields the pairs read up to the cut.
/// </summary>
internal static class VorbisComments
{
    public static TagInfo Parse(ReadOnlySpan<byte> block)
    {
        string? artist = null, title = null, genre = null, albumArtist = null;
        if (block.Length < 8) return TagInfo.Empty;
        var vendor = BinaryPrimitives.ReadUInt32LittleEndian(block);
        var position = 4L + vendor;
        if (position + 4 > block.Length) return TagInfo.Empty;
        var count = BinaryPrimitives.ReadUInt32LittleEndian(block[(int)position..]);
        position += 4;
        for (var i = 0; i < count && position + 4 <= block.Length; i++)
        {
            var length = BinaryPrimitives.ReadUInt32LittleEndian(block[(int)position..]);
            position += 4;
            if (position + length > block.Length) break;
            var text = Encoding.UTF8.GetString(block.Slice((int)position, (int)length));
            position += length;
            var equals = text.IndexOf('=');
            if (equals <= 0) continue;
            var value = text[(equals + 1)..].Trim();
            switch (text[..equals].ToUpperInvariant())
            {
                case "ARTIST": artist ??= value; break;
                case "ALBUMARTIST" or "ALBUM ARTIST": albumArtist ??= value; break;
                case "TITLE": title ??= value; break;
                case "GENRE": genre ??= value; break;
            }
        }
        return new TagInfo(artist ?? albumArtist, title, genre);
    }
}
