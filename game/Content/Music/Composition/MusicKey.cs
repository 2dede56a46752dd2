namespace Assets.Scripts.Content.Music.Composition;

/// <summary>A key: the pitch class of its tonic (C = 0 … B = 11) and its scale.</summary>
internal readonly record struct MusicKey(int Tonic, Scale Scale)
{
    private static readonly string[] names = ["C", "C♯", "D", "E♭", "E", "F", "F♯", "G", "A♭", "A", "B♭", "B"];

    public string Name => $"{names[Tonic]} {Scale switch
    {
        Scale.Major => "major",
        Scale.Minor => "minor",
        Scale.Dorian => "dorian",
        Scale.Mixolydian => "mixolydian",
        _ => "harmonic minor",
    }}";

    /// <summary>Semitones above the tonic of a 1-based scale degree; degrees past 7 go up octaves.</summary>
    public int Semitones(int degree)
    {
        var steps = Intervals;
        var index = degree - 1;
        var octave = (int)Math.Floor(index / 7.0);
        return steps[index - octave * 7] + 12 * octave;
    }

    private int[] Intervals => Scale switch
    {
        Scale.Major => [0, 2, 4, 5, 7, 9, 11],
        Scale.Minor => [0, 2, 3, 5, 7, 8, 10],
        Scale.Dorian => [0, 2, 3, 5, 7, 9, 10],
        Scale.Mixolydian => [0, 2, 4, 5, 7, 9, 10],
        _ => [0, 2, 3, 5, 7, 8, 11],
    };
}
