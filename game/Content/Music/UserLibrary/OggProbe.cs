/*
 * Decides whether an Ogg file can be listed and gets its tags without decoding audio. Probe walks
 * the pages from the start, joining segments into packets until it has two, and
 * CheckIdentification judges the first as soon as it is complete. CheckLastPage then looks for
 * truncation at the other end, and only after that is the second packet handed to VorbisComments.
 * Each rejection is an InvalidAudioFileException whose text gives the reason.
 */
namespace Assets.Scripts.Content.Music.UserLibrary;

/// <summary>
/// Checks that an Ogg file is a complete Vorbis stream and reads its comments: the first packet
/// must be the Vorbis identification header, the second the comment header, and the last page
/// of the file must be whole.
/// </summary>
internal static class OggProbe
{
    private const int MaxCommentBytes = 256 * 1024;
    /// <summary>
    /// The biggest page the format allows: 27 header bytes, 255 lacing bytes and 255 segments of
    /// 255 bytes, 65307 in all.
    /// </summary>
    private const int LargestPage = 27 + 255 + 255 * 255;

    public static TagInfo Probe(Stream stream)
    {
        var packets = new List<byte[]>();
        var current = new MemoryStream();
        long position = 0;
        var overflow = false;
        while (packets.Count < 2)
        {
            var header = FileReading.Read(stream, position, 27);
            if (header.Length < 27)
                throw new InvalidAudioFileException(position == 0 ? "it is not an Ogg file" : "it ends before its Vorbis headers are complete (truncated)");
            if (!header.AsSpan(0, 4).SequenceEqual("OggS"u8) || header[4] != 0)
                throw new InvalidAudioFileException(position == 0 ? "it is not an Ogg file" : "its Ogg pages are damaged");
            var lacing = FileReading.ReadFully(stream, position + 27, header[26], "Ogg page header");
            var body = position + 27 + lacing.Length;
            var offset = 0;
            foreach (var segment in lacing)
            {
                if (!overflow)
                {
                    var bytes = FileReading.ReadFully(stream, body + offset, segment, "Vorbis headers");
                    current.Write(bytes);
                }
                // Advances even when the bytes were not read, so the offset stays true to the page
                // layout.
                offset += segment;
                // A comment packet with a huge embedded picture: its names come first, keep what has been read.
                if (packets.Count == 1 && current.Length > MaxCommentBytes) overflow = true;
                // A segment shorter than 255 ends a packet: 600 bytes are laced as 255, 255, 90,
                // and 510 bytes as 255, 255, 0. A packet without such an end continues on the next
                // page, so the buffer outlives the page loop.
                if (segment < 255)
                {
                    packets.Add(current.ToArray());
                    current = new MemoryStream();
                    overflow = false;
                    if (packets.Count == 1) CheckIdentification(packets[0]);
                    if (packets.Count == 2) break;
                }
            }
            // The capped comment packet did not end on this page; what was kept becomes the second
            // packet, since VorbisComments accepts a cut block.
            if (overflow && packets.Count == 1)
            {
                packets.Add(current.ToArray());
                break;
            }
            position = body + lacing.Sum(b => b);
        }
        CheckLastPage(stream);
        var comment = packets[1];
        if (comment.Length < 7 || comment[0] != 3 || !comment.AsSpan(1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidAudioFileException("its second Ogg packet is not a Vorbis comment header");
        return VorbisComments.Parse(comment.AsSpan(7));
    }

    private static void CheckIdentification(byte[] packet)
    {
        if (packet.Length >= 8 && packet.AsSpan(0, 8).SequenceEqual("OpusHead"u8))
            throw new InvalidAudioFileException("it holds Opus audio, not Vorbis");
        if (packet.Length < 30 || packet[0] != 1 || !packet.AsSpan(1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidAudioFileException("its Ogg stream is not Vorbis audio");
    }

    // A file cut short almost always ends inside a page; its last page then runs past the end.
    private static void CheckLastPage(Stream stream)
    {
        // The window is 27 bytes longer than the largest page, so that page's start stays in view
        // even with a few bytes after it.
        var start = Math.Max(0, stream.Length - LargestPage - 27);
        var tail = FileReading.Read(stream, start, (int)(stream.Length - start));
        // Scanning backwards from the last place a full 27-byte header fits makes the first match
        // the page nearest the end.
        for (var i = tail.Length - 27; i >= 0; i--)
        {
            if (tail[i] != 'O' || tail[i + 1] != 'g' || tail[i + 2] != 'g' || tail[i + 3] != 'S' || tail[i + 4] != 0) continue;
            var segments = tail[i + 26];
            // The lacing table must be inside the tail before the loop below indexes it.
            if (i + 27 + segments > tail.Length) throw new InvalidAudioFileException("its last Ogg page is cut short (truncated)");
            var size = 27 + segments;
            for (var s = 0; s < segments; s++) size += tail[i + 27 + s];
            if (i + size > tail.Length) throw new InvalidAudioFileException("its last Ogg page is cut short (truncated)");
            return;
        }
        throw new InvalidAudioFileException("no Ogg page was found near its end (truncated)");
    }
}
