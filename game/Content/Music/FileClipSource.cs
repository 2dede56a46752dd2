using Quelvar.Platform.Audio;
using Quelvar.Platform.Diagnostics;

namespace Assets.Scripts.Content.Music;

/// <summary>
/// Decodes a file of the player's library when its clip is first asked for, on a worker thread.
/// The decoded clip is held weakly: while someone plays it, asking again returns it; once nobody
/// does, the memory (tens of megabytes for a song) is given back and the next ask decodes again.
/// A file that fails to decode is logged once and never tried again.
/// </summary>
internal sealed class FileClipSource(string path, IAudioDecoder decoder) : IClipSource
{
    private readonly object gate = new();
    private WeakReference<AudioClip>? decoded;
    private Task<AudioClip?>? pending;
    private bool failed;

    public bool IsReady
    {
        get
        {
            lock (gate) return failed || (decoded?.TryGetTarget(out _) ?? false);
        }
    }

    public AudioClip? Get() => LoadAsync().GetAwaiter().GetResult();

    public Task<AudioClip?> LoadAsync()
    {
        lock (gate)
        {
            if (failed) return Task.FromResult<AudioClip?>(null);
            if (decoded is not null && decoded.TryGetTarget(out var clip)) return Task.FromResult<AudioClip?>(clip);
            if (pending is { IsCompleted: false }) return pending;
            pending = Task.Run(Decode);
            return pending;
        }
    }

    private AudioClip? Decode()
    {
        try
        {
            var clip = decoder.Decode(Path.GetFileName(path), File.ReadAllBytes(path));
            lock (gate) decoded = new WeakReference<AudioClip>(clip);
            return clip;
        }
        catch (Exception e)
        {
            // Decoders read untrusted bytes, some of them in native code: whatever one file does wrong costs that file only.
            lock (gate) failed = true;
            Log.Warning($"Music library: cannot play '{path}': {e.Message}");
            return null;
        }
    }
}
