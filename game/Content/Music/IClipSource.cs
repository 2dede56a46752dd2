using Quelvar.Platform.Audio;

namespace Assets.Scripts.Content.Music;

/// <summary>Where a catalogue entry's clip comes from: the synthesiser or a decoded file.</summary>
internal interface IClipSource
{
    bool IsReady { get; }

    /// <summary>The clip, waiting for it if need be; null when it cannot be had (already logged).</summary>
    AudioClip? Get();

    Task<AudioClip?> LoadAsync();
}
