namespace Assets.Scripts.Content.Music.UserLibrary;

/// <summary>
/// Maps a genre text from a tag onto the game's genres by its words. Electronic words win over
/// rock words, rock over country, country over classical ("Classic Rock" is rock, "Country Pop"
/// is country); anything else, and no genre at all, is pop.
/// </summary>
internal static class GenreMapper
{
    private static readonly (MusicGenre Genre, string[] Words)[] rules =
    [
        (MusicGenre.Electro,
        [
            "electronic", "electronica", "electro", "electropop", "electroclash", "techno", "house", "edm", "dance", "trance",
            "dubstep", "dnb", "jungle", "synthpop", "synth pop", "synthwave", "idm", "ebm", "breakbeat", "big beat", "drum and bass",
            "hardstyle", "rave", "goa", "psytrance", "eurodance", "club", "garage", "ambient", "chillout", "downtempo", "trip hop",
            "industrial", "electro house",
        ]),
        (MusicGenre.Rock, ["rock", "metal", "punk", "grunge", "alternative", "emo", "shoegaze", "hardcore", "heavy", "thrash", "stoner", "britpop"]),
        (MusicGenre.Country, ["country", "bluegrass", "americana", "western", "folk", "honky tonk", "cajun", "zydeco"]),
        (MusicGenre.Classic,
        [
            "classical", "classic", "baroque", "opera", "symphony", "symphonic", "sonata", "chamber", "orchestral", "orchestra",
            "neoclassical", "concerto", "choral", "romantic", "renaissance",
        ]),
    ];

    public static MusicGenre Map(string? genre)
    {
        if (string.IsNullOrWhiteSpace(genre)) return MusicGenre.Pop;
        var words = Words(genre);
        var joined = " " + string.Join(' ', words) + " ";
        foreach (var (target, keys) in rules)
        {
            foreach (var key in keys)
            {
                if (joined.Contains(" " + key + " ", StringComparison.Ordinal)) return target;
            }
        }
        return MusicGenre.Pop;
    }

    // Lower-case words of letters and digits; "&" reads as "and", and "Hip-Hop" as "hip hop".
    private static List<string> Words(string text)
    {
        var words = new List<string>();
        var word = new System.Text.StringBuilder();
        foreach (var c in text.ToLowerInvariant().Replace("&", " and "))
        {
            if (char.IsLetterOrDigit(c))
            {
                word.Append(c);
                continue;
            }
            if (word.Length > 0) words.Add(word.ToString());
            word.Clear();
        }
        if (word.Length > 0) words.Add(word.ToString());
        return words;
    }
}
