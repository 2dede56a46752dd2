using Assets.Scripts.Constants;
using Assets.Scripts.Content.Music;
using Assets.Scripts.So;
using Quelvar.Platform.Audio;

namespace Assets.Scripts.Scene;

/// <summary>Turns the catalogue's entries into the track assets the game plays, in catalogue order.</summary>
public static class TrackSoFactory
{
    public static TrackSo Create(TrackEntry entry) => new()
    {
        Id = entry.Id,
        Author = entry.Author,
        TrackName = entry.Title,
        Filter = (TrackFilters)(int)entry.Genre,
        // The catalogue has logged a file it cannot decode; such a track plays a second of silence.
        Clip = new AudioClip(entry.Title, () => entry.GetClip() ?? AudioClip.Silence(entry.Title)),
    };
}
