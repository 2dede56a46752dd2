/*
 * Turns the genre text of an ID3 tag into a readable name by way of a fixed table. Name looks a
 * number up directly, while Resolve first works out which form the text takes and calls Name for
 * the numbers it finds. Both answer null when there is no name to give, and neither keeps state
 * between calls.
 */
namespace Assets.Scripts.Content.Music.UserLibrary;

/// <summary>The numbered genres of ID3 (0 to 191), used by ID3v1 and by numeric ID3v2 genre frames.</summary>
internal static class Id3Genres
{
    /// <summary>
    /// The position is the genre number, ten to a row: 17 is the eighth entry of the second row,
    /// "Rock". Inserting, removing or reordering an entry would rename the genres after it.
    /// </summary>
    private static readonly string[] names =
    [
        "Blues", "Classic Rock", "Country", "Dance", "Disco", "Funk", "Grunge", "Hip-Hop", "Jazz", "Metal",
        "New Age", "Oldies", "Other", "Pop", "R&B", "Rap", "Reggae", "Rock", "Techno", "Industrial",
        "Alternative", "Ska", "Death Metal", "Pranks", "Soundtrack", "Euro-Techno", "Ambient", "Trip-Hop", "Vocal", "Jazz+Funk",
        "Fusion", "Trance", "Classical", "Instrumental", "Acid", "House", "Game", "Sound Clip", "Gospel", "Noise",
        "Alternative Rock", "Bass", "Soul", "Punk", "Space", "Meditative", "Instrumental Pop", "Instrumental Rock", "Ethnic", "Gothic",
        "Darkwave", "Techno-Industrial", "Electronic", "Pop-Folk", "Eurodance", "Dream", "Southern Rock", "Comedy", "Cult", "Gangsta",
        "Top 40", "Christian Rap", "Pop/Funk", "Jungle", "Native American", "Cabaret", "New Wave", "Psychedelic", "Rave", "Showtunes",
        "Trailer", "Lo-Fi", "Tribal", "Acid Punk", "Acid Jazz", "Polka", "Retro", "Musical", "Rock & Roll", "Hard Rock",
        "Folk", "Folk-Rock", "National Folk", "Swing", "Fast Fusion", "Bebop", "Latin", "Revival", "Celtic", "Bluegrass",
        "Avantgarde", "Gothic Rock", "Progressive Rock", "Psychedelic Rock", "Symphonic Rock", "Slow Rock", "Big Band", "Chorus", "Easy Listening", "Acoustic",
        "Humour", "Speech", "Chanson", "Opera", "Chamber Music", "Sonata", "Symphony", "Booty Bass", "Primus", "Porn Groove",
        "Satire", "Slow Jam", "Club", "Tango", "Samba", "Folklore", "Ballad", "Power Ballad", "Rhythmic Soul", "Freestyle",
        "Duet", "Punk Rock", "Drum Solo", "A Cappella", "Euro-House", "Dance Hall", "Goa", "Drum & Bass", "Club-House", "Hardcore Techno",
        "Terror", "Indie", "BritPop", "Afro-Punk", "Polsk Punk", "Beat", "Christian Gangsta Rap", "Heavy Metal", "Black Metal", "Crossover",
        "Contemporary Christian", "Christian Rock", "Merengue", "Salsa", "Thrash Metal", "Anime", "Jpop", "Synthpop", "Abstract", "Art Rock",
        "Baroque", "Bhangra", "Big Beat", "Breakbeat", "Chillout", "Downtempo", "Dub", "EBM", "Eclectic", "Electro",
        "Electroclash", "Emo", "Experimental", "Garage", "Global", "IDM", "Illbient", "Industro-Goth", "Jam Band", "Krautrock",
        "Leftfield", "Lounge", "Math Rock", "New Romantic", "Nu-Breakz", "Post-Punk", "Post-Rock", "Psytrance", "Shoegaze", "Space Rock",
        "Trop Rock", "World Music", "Neoclassical", "Audiobook", "Audio Theatre", "Neue Deutsche Welle", "Podcast", "Indie Rock", "G-Funk", "Dubstep",
        "Garage Rock", "Psybient",
    ];

    /// <summary>The name of genre <paramref name="number"/>, or null when it has none (255 means unset).</summary>
    public static string? Name(int number) => number >= 0 && number < names.Length ? names[number] : null;

    /// <summary>
    /// Resolves the forms an ID3v2 genre frame takes: a name, a number ("17"), or references in
    /// parentheses before an optional refinement ("(17)", "(17)Hard Rock").
    /// </summary>
    public static string? Resolve(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var value = text.Trim();
        // A bare number is final: "17" gives "Rock", while "255" gives null rather than the digits
        // as a name.
        if (int.TryParse(value, out var plain)) return Name(plain);
        string? referenced = null;
        // Strips one leading reference per pass, so the text shrinks until none is left. A double
        // parenthesis marks literal text that begins with one, not a reference, and stops the
        // loop.
        while (value.StartsWith('(') && !value.StartsWith("((", StringComparison.Ordinal))
        {
            var close = value.IndexOf(')');
            // An unclosed reference is kept as text: "(17" comes out as "17", not "Rock".
            if (close < 0) break;
            // The first reference that yields a name wins, so "(17)(18)" gives "Rock". One that is
            // not a number or is out of range is dropped, leaving the next a chance.
            if (referenced is null && int.TryParse(value[1..close], out var number)) referenced = Name(number);
            value = value[(close + 1)..].TrimStart();
        }
        // Text after the references is preferred as the more exact: "(17)Hard Rock" gives "Hard
        // Rock", and "(17)" alone gives "Rock". The trim removes the doubled parenthesis, so
        // "((Live)" becomes "Live)".
        return value.Length > 0 ? value.TrimStart('(') : referenced;
    }
}
