namespace Quelvar.Platform.Audio;

/// <summary>Turns the bytes of an audio file (OGG, MP3, WAV, FLAC) into a clip.</summary>
public interface IAudioDecoder
{
    /// <summary>Decodes <paramref name="data"/>; throws <see cref="AudioDecodeException"/> when it is not audio this decoder reads.</summary>
    AudioClip Decode(string name, byte[] data);
}
