namespace Assets.Scripts.Content.Music.UserLibrary;

/// <summary>Reads a music file's tags by its extension, checking that its header is whole; no audio is decoded.</summary>
internal static class AudioFileProbe
{
    /// <summary>The file extensions the library knows, in lower case with the dot.</summary>
    public static readonly IReadOnlySet<string> Extensions = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { ".mp3", ".ogg", ".flac", ".wav" };

    /// <exception cref="InvalidAudioFileException">The header is missing, damaged or cut short.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static TagInfo Probe(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 4096, FileOptions.RandomAccess);
        if (stream.Length == 0) throw new InvalidAudioFileException("the file is empty");
        return Path.GetExtension(path).ToLowerInvariant() switch
        {
            ".mp3" => Mp3Probe.Probe(stream),
            ".ogg" => OggProbe.Probe(stream),
            ".flac" => FlacProbe.Probe(stream),
            ".wav" => WavProbe.Probe(stream),
            var other => throw new InvalidAudioFileException($"'{other}' files are not supported"),
        };
    }
}
