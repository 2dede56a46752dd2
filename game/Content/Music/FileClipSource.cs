using Quelvar.Platform.Audio;
using Quelvar.Platform.Diagnostics;

namespace Assets.Scripts.Content.Music;

/// <summary>
/// Decodes a file of the player's library when its clip is asked for. A file that fails to decode
/// is logged once and never tried again.
/// </summary>
internal sealed class FileClipSource(string path, IAudioDecoder decoder) : ReusableClipSource
{
    protected override AudioClip? Make()
    {
        try
        {
            return decoder.Decode(Path.GetFileName(path), File.ReadAllBytes(path));
        }
        catch (Exception e)
        {
            // Decoders read untrusted bytes, some of them in native code: whatever one file does wrong costs that file only.
            Log.Warning($"Music library: cannot play '{path}': {e.Message}");
            return null;
        }
    }
}
