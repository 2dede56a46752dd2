namespace Assets.Scripts.Content.Music;

/// <summary>
/// Genre of a catalogue track. The members and their values match the game's genre filter, minus
/// its "all" entry, so a genre maps onto the filter by value.
/// </summary>
public enum MusicGenre
{
    Pop = 1,
    Rock = 2,
    Classic = 3,
    Country = 4,
    Electro = 5,
}
