using Assets.Scripts.Constants;
using Quelvar.Platform.Audio;

namespace Assets.Scripts.So;

/// <summary>One track of the catalogue.</summary>
public sealed class TrackSo
{
    /// <summary>32 lowercase hexadecimal digits.</summary>
    public string Id { get; set; } = Guid.NewGuid().ToString("N");

    public string Author { get; set; } = string.Empty;

    /// <summary>True for a file that names no performer: the screens show a localized "unknown" text instead of <see cref="Author"/>.</summary>
    public bool IsAuthorUnknown { get; set; }

    public string TrackName { get; set; } = string.Empty;

    public AudioClip? Clip { get; set; }

    public TrackFilters Filter { get; set; }
}
