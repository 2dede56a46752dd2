using Quelvar.Platform.Audio;
using Quelvar.Platform.Raylib.Audio;

namespace Fawnstep;

/// <summary>
/// The one decoder of the player's music, in the window and headless alike: raylib's decoders
/// read from memory and need neither a window nor a sound device, so both list and play the same files.
/// </summary>
internal static class MusicDecoding
{
    public static IAudioDecoder Create() => new RaylibAudioDecoder();
}
