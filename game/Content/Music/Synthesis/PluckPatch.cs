namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>
/// A plucked string (Karplus-Strong): guitars, banjo, harpsichord, pizzicato and upright bass.
/// </summary>
internal sealed record PluckPatch : Instrument
{
    /// <summary>0 dark to 1 bright: the cutoff of the noise burst that excites the string.</summary>
    public float Brightness { get; init; } = 0.6f;

    /// <summary>Seconds for an untouched string to fall by 60 dB.</summary>
    public float Sustain { get; init; } = 2;

    /// <summary>0 to 0.5: low-pass inside the loop; higher loses the overtones faster.</summary>
    public float Damping { get; init; } = 0.3f;

    /// <summary>Where along the string it is plucked (0 to 0.5); shapes the overtones.</summary>
    public float PickPosition { get; init; } = 0.18f;

    /// <summary>Seconds a released (muted) string takes to fall by 60 dB.</summary>
    public float Mute { get; init; } = 0.12f;

    public float BodyCutoff { get; init; } = 6000;

    /// <summary>Seconds over which the pluck fades in; a soft finger on a bass rather than a pick's spike.</summary>
    public float Attack { get; init; } = 0.001f;

    public override Voice CreateVoice(in NoteEvent note, VoiceContext context) => new PluckVoice(this, note, context.SampleRate);
}
