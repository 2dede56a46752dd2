/*
 * Checks that a stream holds MPEG audio by finding a believable frame soon after its leading tag,
 * and collects its ID3 names on the way. Probe locates the audio, HasAudio tries each byte offset
 * as a frame start, and FrameLength turns a header into a byte count, or 0 for no header. A stream
 * that fails ends in InvalidAudioFileException.
 */
namespace Assets.Scripts.Content.Music.UserLibrary;

/// <summary>Checks that an MP3 holds MPEG audio after its tag, and reads its ID3 tags.</summary>
internal static class Mp3Probe
{
    private const int SearchWindow = 64 * 1024;
    private static readonly int[] layer3Mpeg1 = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
    /// <summary>
    /// Also serves Layer II at the lower sample rates, which shares these bitrates.
    /// </summary>
    private static readonly int[] layer3Mpeg2 = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
    private static readonly int[] layer2Mpeg1 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320, 384];
    private static readonly int[] layer1Mpeg1 = [0, 32, 64, 96, 128, 160, 192, 224, 256, 288, 320, 352, 384, 416, 448];
    private static readonly int[] layer1Mpeg2 = [0, 32, 48, 56, 64, 80, 96, 112, 128, 144, 160, 176, 192, 224, 256];
    private static readonly int[] rates = [44100, 48000, 32000];

    public static TagInfo Probe(Stream stream)
    {
        var tags = Id3Tags.ReadV2(stream);
        // ReadV2 has already thrown for a tag longer than the stream, so this offset is never past
        // the end.
        var audioStart = Id3Tags.TagLength(FileReading.Read(stream, 0, 10));
        var window = FileReading.Read(stream, audioStart, SearchWindow);
        if (window.Length == 0) throw new InvalidAudioFileException("it has no audio after its ID3 tag (truncated)");
        if (!HasAudio(window, stream.Length - audioStart))
            throw new InvalidAudioFileException("no MPEG audio frame was found at its start");
        return tags.Or(Id3Tags.ReadV1(stream));
    }

    // A frame header counts only when the frame it announces is followed by another header (or by the end).
    private static bool HasAudio(byte[] data, long remaining)
    {
        for (var i = 0; i + 4 <= data.Length; i++)
        {
            var length = FrameLength(data, i);
            if (length <= 0) continue;
            var next = i + length;
            if (next >= remaining || (next + 4 <= data.Length && FrameLength(data, next) > 0)) return true;
            // The following header lies beyond the window, so it cannot be checked and the frame
            // is accepted.
            if (next + 4 > data.Length) return true;
        }
        return false;
    }

    private static int FrameLength(byte[] d, int i)
    {
        if (d[i] != 0xFF || (d[i + 1] & 0xE0) != 0xE0) return 0;
        var version = (d[i + 1] >> 3) & 3;
        var layer = (d[i + 1] >> 1) & 3;
        var bitrateIndex = d[i + 2] >> 4;
        var rateIndex = (d[i + 2] >> 2) & 3;
        // Rejects reserved and free-format values, which also keeps both indexes inside their
        // tables.
        if (version == 1 || layer == 0 || bitrateIndex is 0 or 15 || rateIndex == 3) return 0;
        var mpeg1 = version == 3;
        var rate = rates[rateIndex] / (mpeg1 ? 1 : version == 2 ? 2 : 4);
        var padding = (d[i + 2] >> 1) & 1;
        var kbps = layer switch
        {
            3 => (mpeg1 ? layer1Mpeg1 : layer1Mpeg2)[bitrateIndex],
            2 => (mpeg1 ? layer2Mpeg1 : layer3Mpeg2)[bitrateIndex],
            _ => (mpeg1 ? layer3Mpeg1 : layer3Mpeg2)[bitrateIndex],
        };
        if (layer == 3) return (12 * kbps * 1000 / rate + padding) * 4;
        var factor = layer == 1 && !mpeg1 ? 72 : 144;
        // FF FB 90 00 gives 128 kbps at 44100 Hz without padding: 144 * 128000 / 44100 = 417
        // bytes, rounded down.
        return factor * kbps * 1000 / rate + padding;
    }
}
