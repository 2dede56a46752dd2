namespace Assets.Scripts.Content.Music.Composition;

/// <summary>
/// A section of a track (intro, verse, chorus, break …): its length in bars, its chord
/// progression (chord tokens of one bar each, or <c>token:beats</c>, cycled to fill the section)
/// and the pattern line of each part that plays in it.
/// </summary>
internal sealed class ScoreSection(string name, int bars, string chords)
{
    private readonly Dictionary<string, PatternLine> lines = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    public int Bars { get; } = bars;

    public string Chords { get; } = chords;

    public IReadOnlyDictionary<string, PatternLine> Lines => lines;

    public PatternLine? this[string part]
    {
        get => lines.GetValueOrDefault(part);
        set
        {
            if (value is null) lines.Remove(part);
            else lines[part] = value;
        }
    }

    /// <summary>A copy under another name, to vary a repeat of the section.</summary>
    public ScoreSection Copy(string newName, int? newBars = null, string? newChords = null)
    {
        var copy = new ScoreSection(newName, newBars ?? Bars, newChords ?? Chords);
        foreach (var (part, line) in lines) copy.lines[part] = line;
        return copy;
    }
}
