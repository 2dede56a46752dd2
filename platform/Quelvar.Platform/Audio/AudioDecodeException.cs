namespace Quelvar.Platform.Audio;

/// <summary>The bytes given to a decoder are not audio it can read.</summary>
public sealed class AudioDecodeException(string message, Exception? inner = null) : Exception(message, inner);
