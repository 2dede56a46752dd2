/*
 * Fills a folder with tiny audio files for the library scans to read. Write chooses a format by
 * index and asks that format's builder for the complete file bytes. Ogg and Flac share the tag
 * block from Comments, and Ogg wraps each of its packets with Page. Names and content depend only
 * on the index, so the same count gives the same library.
 */
using System.Text;

namespace Quelvar.Benchmarks;

/// <summary>A generated music library: nested folders of small, whole OGG, MP3, FLAC and WAV files with tags.</summary>
internal static class LibraryFixture
{
    public static void Write(string folder, int count)
    {
        string[] extensions = [".mp3", ".ogg", ".flac", ".wav"];
        for (var i = 0; i < count; i++)
        {
            // 50 and 9 share no factor, so the folders repeat only after 450 files: file 450 lands
            // beside file 0, and the number in its title keeps the names apart.
            var directory = Path.Combine(folder, $"Artist {i % 50}", $"Album {i % 9}");
            Directory.CreateDirectory(directory);
            var extension = extensions[i % 4];
            var title = $"Song {i}";
            var artist = $"Artist {i % 50}";
            byte[] content = extension switch
            {
                ".mp3" => Mp3(title, artist),
                ".ogg" => Ogg(title, artist),
                ".flac" => Flac(title, artist),
                _ => Wav(),
            };
            File.WriteAllBytes(Path.Combine(directory, $"{artist} - {title}{extension}"), content);
        }
    }

    private static byte[] Mp3(string title, string artist)
    {
        var frames = new List<byte>();
        foreach (var (id, text) in new[] { ("TIT2", title), ("TPE1", artist) })
        {
            var body = Encoding.Latin1.GetBytes(text);
            // The extra byte is the text encoding, the last of the three zeros below (0 is
            // Latin-1); the two before it are frame flags. "Song 7" gives 7.
            var size = body.Length + 1;
            frames.AddRange([.. Encoding.ASCII.GetBytes(id), (byte)(size >> 24), (byte)(size >> 16), (byte)(size >> 8), (byte)size, 0, 0, 0, .. body]);
        }

        var n = frames.Count;
        // The tag size holds 7 bits in each byte, unlike the plain frame sizes above: 200 is
        // written as 0, 0, 1, 72.
        byte[] header = [.. "ID3"u8, 3, 0, 0, (byte)((n >> 21) & 0x7F), (byte)((n >> 14) & 0x7F), (byte)((n >> 7) & 0x7F), (byte)(n & 0x7F)];
        // 417 bytes is one unpadded MPEG-1 Layer III frame at 128 kbit/s and 44.1 kHz, so the
        // second header sits exactly where the first frame ends.
        var audio = new byte[417 * 2];
        foreach (var start in new[] { 0, 417 }) (audio[start], audio[start + 1], audio[start + 2]) = (0xFF, 0xFB, 0x90);
        return [.. header, .. frames, .. audio];
    }

    private static byte[] Comments(string title, string artist)
    {
        var comments = new[] { "TITLE=" + title, "ARTIST=" + artist }.Select(Encoding.UTF8.GetBytes).ToList();
        var block = new List<byte>();
        block.AddRange(BitConverter.GetBytes(4));
        block.AddRange("test"u8.ToArray());
        block.AddRange(BitConverter.GetBytes(comments.Count));
        foreach (var c in comments)
        {
            block.AddRange(BitConverter.GetBytes(c.Length));
            block.AddRange(c);
        }

        return [.. block];
    }

    private static byte[] Ogg(string title, string artist)
    {
        var identification = new byte[30];
        identification[0] = 1;
        "vorbis"u8.CopyTo(identification.AsSpan(1));
        // The closing 1 is the framing bit that ends a Vorbis comment packet.
        byte[] comment = [3, .. "vorbis"u8, .. Comments(title, artist), 1];
        return [.. Page(identification, 2, 0), .. Page(comment, 0, 1), .. Page(new byte[10], 4, 2)];
    }

    private static byte[] Page(byte[] packet, byte type, int sequence)
    {
        var lacing = new List<byte>();
        var left = packet.Length;
        // A lacing value below 255 ends the packet, so 300 bytes give 255, 45 and exactly 255 give
        // 255, 0. The count is stored in one byte, so a packet must stay under 65,025 bytes.
        while (left >= 255)
        {
            lacing.Add(255);
            left -= 255;
        }

        lacing.Add((byte)left);
        var header = new byte[27];
        "OggS"u8.CopyTo(header);
        header[5] = type;
        BitConverter.GetBytes(sequence).CopyTo(header, 18);
        header[26] = (byte)lacing.Count;
        return [.. header, .. lacing, .. packet];
    }

    private static byte[] Flac(string title, string artist)
    {
        var comments = Comments(title, artist);
        byte[] info = [0, 0, 0, 34, .. new byte[34]];
        // 0x84 is block type 4 (Vorbis comment) with the top bit marking the last metadata block;
        // a 24-bit big-endian length follows.
        byte[] vorbis = [0x84, (byte)(comments.Length >> 16), (byte)(comments.Length >> 8), (byte)comments.Length, .. comments];
        return [.. "fLaC"u8, .. info, .. vorbis, 0xFF, 0xF8, 0, 0];
    }

    private static byte[] Wav()
    {
        var data = new byte[256];
        // PCM, 2 channels, 44,100 Hz, 176,400 bytes a second, 4 bytes a frame, 16 bits, all
        // little-endian.
        byte[] format = [1, 0, 2, 0, 0x44, 0xAC, 0, 0, 0x10, 0xB1, 2, 0, 4, 0, 16, 0];
        var length = 4 + 8 + format.Length + 8 + data.Length;
        return [.. "RIFF"u8, .. BitConverter.GetBytes(length), .. "WAVE"u8, .. "fmt "u8, .. BitConverter.GetBytes(format.Length), .. format, .. "data"u8, .. BitConverter.GetBytes(data.Length), .. data];
    }
}
