namespace Assets.Scripts.Content.Music.Composition;

/// <summary>
/// The full description of a built-in track: who and what it is, its tempo, metre and key, its
/// parts, the sections in play order, and the room it is mixed in. The arrangement loops: the
/// last section leads back into the first.
/// </summary>
internal sealed record TrackScore
{
    public required string Id { get; init; }
    public required string Title { get; init; }
    public required string Author { get; init; }
    public required MusicGenre Genre { get; init; }
    public required int Tempo { get; init; }
    public int BeatsPerBar { get; init; } = 4;
    public required MusicKey Key { get; init; }

    /// <summary>0 straight to 1 full triplet shuffle, for the off-beat eighths.</summary>
    public float Swing { get; init; }

    public required uint Seed { get; init; }
    public required IReadOnlyList<ScorePart> Parts { get; init; }
    public required IReadOnlyList<ScoreSection> Arrangement { get; init; }
    public float RoomSize { get; init; } = 0.6f;
    public float RoomDamping { get; init; } = 0.5f;
    public float ReverbLevel { get; init; } = 1;

    /// <summary>Echo time in beats (0.75: a dotted eighth).</summary>
    public float DelayBeats { get; init; } = 0.75f;

    public float DelayFeedback { get; init; } = 0.35f;

    /// <summary>Seconds the ducked parts take to come back after a kick.</summary>
    public float DuckRelease { get; init; } = 0.1f;

    public int Bars => Arrangement.Sum(s => s.Bars);

    public double Seconds => Bars * BeatsPerBar * 60.0 / Tempo;
}
