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
            var clip = decoder.Decode(Path.GetFileName(path), File.ReadAllBytes(path));
            // A decode leaves the file's bytes and the decoder's buffers behind, which steady play,
            // allocating next to nothing, would never collect; a background collection returns
            // them without holding up a frame.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
            return clip;
        }
        catch (Exception e)
        {
            // Decoders read untrusted bytes, some of them in native code: whatever one file does wrong costs that file only.
            Log.Warning($"Music library: cannot play '{path}': {e.Message}");
            return null;
        }
    }
}
