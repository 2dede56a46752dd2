namespace Assets.Scripts.Content.Music.Composition;

/// <summary>
/// A chord of a key. Written as a scale degree with optional marks: a leading <c>b</c> or <c>#</c>
/// borrows a chromatic root (a major chord unless marked minor), <c>M</c> or <c>m</c> forces major or
/// minor, <c>s</c> makes it a suspended fourth, a trailing <c>7</c> adds the seventh.
/// Examples: <c>1</c>, <c>6</c>, <c>5M</c>, <c>b7</c>, <c>2m7</c>, <c>4s</c>.
/// </summary>
internal readonly record struct Chord(int Root, int[] Tones)
{
    /// <summary>Parses one chord token of <paramref name="key"/>.</summary>
    public static Chord Parse(string token, MusicKey key)
    {
        var text = token.AsSpan();
        var accidental = 0;
        if (text.Length > 1 && (text[0] == 'b' || text[0] == '#'))
        {
            accidental = text[0] == 'b' ? -1 : 1;
            text = text[1..];
        }
        if (text.Length == 0 || !char.IsAsciiDigit(text[0]))
            throw new FormatException($"Chord '{token}' does not start with a scale degree.");
        var degree = text[0] - '0';
        text = text[1..];
        var quality = accidental != 0 ? 'M' : ' ';
        var seventh = false;
        foreach (var c in text)
        {
            switch (c)
            {
                case 'M' or 'm' or 's': quality = c; break;
                case '7': seventh = true; break;
                default: throw new FormatException($"Chord '{token}' has an unknown mark '{c}'.");
            }
        }
        var root = key.Semitones(degree) + accidental;
        int[] tones = quality switch
        {
            'M' => [0, 4, 7],
            'm' => [0, 3, 7],
            's' => [0, 5, 7],
            _ => [0, key.Semitones(degree + 2) - key.Semitones(degree), key.Semitones(degree + 4) - key.Semitones(degree)],
        };
        if (seventh)
        {
            var interval = quality switch
            {
                'M' or 's' => 10,
                'm' => 10,
                _ => key.Semitones(degree + 6) - key.Semitones(degree),
            };
            tones = [.. tones, interval];
        }
        return new Chord(root, tones);
    }
}
