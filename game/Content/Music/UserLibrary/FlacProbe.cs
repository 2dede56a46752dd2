/*
 * Checks a FLAC stream's structure in one forward pass and returns the tags met on the way. The
 * pass goes over a leading ID3v2 tag, the marker and the metadata blocks to the first frame's sync
 * bytes; a break in that chain throws InvalidAudioFileException.
 */
namespace Assets.Scripts.Content.Music.UserLibrary;

/// <summary>Walks a FLAC file's metadata blocks, reads its Vorbis comment, and checks that audio frames follow.</summary>
internal static class FlacProbe
{
    private const int MaxCommentBytes = 1 << 20;

    public static TagInfo Probe(Stream stream)
    {
        // Some taggers put an ID3v2 block before the FLAC marker.
        var start = Id3Tags.TagLength(FileReading.Read(stream, 0, 10));
        var marker = FileReading.Read(stream, start, 4);
        if (!marker.AsSpan().SequenceEqual("fLaC"u8)) throw new InvalidAudioFileException("it is not a FLAC file");
        var position = start + 4;
        var tags = TagInfo.Empty;
        var first = true;
        while (true)
        {
            var header = FileReading.ReadFully(stream, position, 4, "metadata");
            var last = (header[0] & 0x80) != 0;
            var type = header[0] & 0x7F;
            // Big-endian and without the 4 header bytes: 00 01 00 gives 256, so the next block
            // starts 260 bytes on.
            var length = header[1] << 16 | header[2] << 8 | header[3];
            if (first && (type != 0 || length != 34)) throw new InvalidAudioFileException("it does not start with a FLAC stream description");
            first = false;
            if (position + 4 + length > stream.Length) throw new InvalidAudioFileException("its metadata runs past the end of the file (truncated)");
            // Only this read is capped; position still advances by the full length. A later
            // comment block replaces earlier tags.
            if (type == 4) tags = VorbisComments.Parse(FileReading.Read(stream, position + 4, Math.Min(length, MaxCommentBytes)));
            position += 4 + length;
            if (last) break;
        }
        var sync = FileReading.Read(stream, position, 2);
        // The mask ignores the lowest bit, so FF F8 and FF F9 both pass.
        if (sync.Length < 2 || sync[0] != 0xFF || (sync[1] & 0xFE) != 0xF8)
            throw new InvalidAudioFileException("no FLAC audio frame follows its metadata (truncated)");
        return tags;
    }
}
