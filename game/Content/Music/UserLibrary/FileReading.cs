namespace Assets.Scripts.Content.Music.UserLibrary;

/// <summary>Small positioned reads for the tag readers, which look only at a file's head and tail.</summary>
internal static class FileReading
{
    /// <summary>Up to <paramref name="count"/> bytes from <paramref name="offset"/>; fewer at the end of the file.</summary>
    public static byte[] Read(Stream stream, long offset, int count)
    {
        if (offset >= stream.Length || count <= 0) return [];
        stream.Position = offset;
        var buffer = new byte[(int)Math.Min(count, stream.Length - offset)];
        stream.ReadExactly(buffer);
        return buffer;
    }

    /// <summary>Exactly <paramref name="count"/> bytes, or the file is truncated.</summary>
    public static byte[] ReadFully(Stream stream, long offset, int count, string what)
    {
        var bytes = Read(stream, offset, count);
        if (bytes.Length < count) throw new InvalidAudioFileException($"the file ends inside its {what} (truncated)");
        return bytes;
    }
}
