namespace Quelvar.Platform.Raylib.Window;

/// <summary>No window can be opened on this machine; the message says why in plain words.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);
