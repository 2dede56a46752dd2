using Assets.Scripts.Content.Music.Synthesis;

namespace Assets.Scripts.Content.Music.Composition;

/// <summary>One instrument part of a track and its place in the mix.</summary>
internal sealed record ScorePart(string Name, PartRole Role, Instrument Instrument)
{
    public float Volume { get; init; } = 0.5f;
    public float Pan { get; init; }
    public float Reverb { get; init; }
    public float Delay { get; init; }

    /// <summary>How far the part dips under the kick (side-chain pumping), 0 to 1.</summary>
    public float Duck { get; init; }

    public bool TriggersDucking { get; init; }

    /// <summary>Octave of the tonic for melodic parts (4 puts C on middle C).</summary>
    public int Octave { get; init; } = 4;

    /// <summary>Share of the written length a note is held; above 1 notes overlap.</summary>
    public float Gate { get; init; } = 0.85f;

    /// <summary>Lowest note of chord voicings and arpeggios (MIDI).</summary>
    public int VoicingFloor { get; init; } = 55;

    /// <summary>Notes of a voiced chord: 3, or 4 with the root doubled on top (or the seventh).</summary>
    public int VoicingSize { get; init; } = 3;

    /// <summary>Seconds between the strings of a strummed chord.</summary>
    public float Strum { get; init; }

    /// <summary>Pan spread of a chord's notes, lowest left to highest right.</summary>
    public float Width { get; init; }

    /// <summary>Largest random lateness of a note in seconds, for a played rather than sequenced feel.</summary>
    public float Looseness { get; init; } = 0.004f;
}
