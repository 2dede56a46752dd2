using Assets.Common.Scripts.Attributes;

namespace Assets.Scripts.Constants;

/// <summary>Genres of the track catalogue; the names are localization keys.</summary>
public enum TrackFilters
{
    [EnumName("TabFilter.All")]
    All = 0,

    [EnumName("TabFilter.Pop")]
    Pop = 1,

    [EnumName("TabFilter.Rock")]
    Rock = 2,

    [EnumName("TabFilter.Classic")]
    Classic = 3,

    [EnumName("TabFilter.Country")]
    Country = 4,

    [EnumName("TabFilter.Electro")]
    Electro = 5,
}
