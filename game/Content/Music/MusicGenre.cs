namespace Assets.Scripts.Content.Music;

/// <summary>Genre of a catalogue track; the game's genre filter has one entry for each, and "all".</summary>
public enum MusicGenre
{
    Pop = 1,
    Rock = 2,
    Classic = 3,
    Country = 4,
    Electro = 5,
}
