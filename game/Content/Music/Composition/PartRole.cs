namespace Assets.Scripts.Content.Music.Composition;

/// <summary>How a part reads its pattern lines.</summary>
internal enum PartRole
{
    /// <summary>One character per step: X accent, x hit, o soft, g ghost, . rest.</summary>
    Drum,

    /// <summary>Tokens of chord-relative degrees (1 root, 3 third, 5 fifth, 7 seventh, 8 octave).</summary>
    Bass,

    /// <summary>One character per step: x/X/o strike the chord, d/u strum down/up, - hold, . rest.</summary>
    Chords,

    /// <summary>Tokens of chord-tone indices from the bottom of the voicing (0, 1, 2, …).</summary>
    Arpeggio,

    /// <summary>Tokens of scale degrees of the key.</summary>
    Melody,
}
