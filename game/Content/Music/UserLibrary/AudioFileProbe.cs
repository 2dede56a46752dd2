namespace Assets.Scripts.Content.Music.UserLibrary;

/// <summary>
/// Reads a music file's tags, checking that its header is whole; no audio is decoded. The format is
/// told by the file's first bytes, whatever its name says; a file whose bytes announce no known
/// format is read as its extension says, so the reason given is that format's.
/// </summary>
internal static class AudioFileProbe
{
    /// <summary>The file extensions the library knows, in lower case with the dot.</summary>
    public static readonly IReadOnlySet<string> Extensions = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { ".mp3", ".ogg", ".flac", ".wav" };

    /// <exception cref="InvalidAudioFileException">The header is missing, damaged or cut short.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static TagInfo Probe(string path)
    {
        // Checked before opening: a pipe or device has no size, and opening one could wait for ever.
        if (new FileInfo(path).Length == 0) throw new InvalidAudioFileException("the file is empty");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 4096, FileOptions.RandomAccess);
        if (stream.Length == 0) throw new InvalidAudioFileException("the file is empty");
        return (Format(stream) ?? Path.GetExtension(path).ToLowerInvariant()) switch
        {
            ".mp3" => Mp3Probe.Probe(stream),
            ".ogg" => OggProbe.Probe(stream),
            ".flac" => FlacProbe.Probe(stream),
            ".wav" => WavProbe.Probe(stream),
            var other => throw new InvalidAudioFileException($"'{other}' files are not supported"),
        };
    }

    /// <summary>The format the first bytes announce, as an extension; null when they announce none.</summary>
    internal static string? Format(Stream stream)
    {
        var head = FileReading.Read(stream, 0, 12);
        if (head.Length >= 12 && head.AsSpan(0, 4).SequenceEqual("RIFF"u8) && head.AsSpan(8, 4).SequenceEqual("WAVE"u8)) return ".wav";
        if (head.Length >= 4 && head.AsSpan(0, 4).SequenceEqual("OggS"u8)) return ".ogg";
        if (head.Length >= 4 && head.AsSpan(0, 4).SequenceEqual("fLaC"u8)) return ".flac";
        if (head.Length >= 10 && head.AsSpan(0, 3).SequenceEqual("ID3"u8))
        {
            // An ID3v2 tag heads MP3s and, from some taggers, FLAC files too: what follows it decides.
            long after;
            try
            {
                after = Id3Tags.TagLength(head);
            }
            catch (InvalidAudioFileException)
            {
                return ".mp3";
            }

            return FileReading.Read(stream, after, 4).AsSpan().SequenceEqual("fLaC"u8) ? ".flac" : ".mp3";
        }

        if (head.Length >= 2 && head[0] == 0xFF && (head[1] & 0xE0) == 0xE0) return ".mp3";
        return null;
    }
}
