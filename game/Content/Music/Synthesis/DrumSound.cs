namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>
/// A synthesised drum: rendered once per pitch into a one-shot and replayed for every hit.
/// Only a tuned drum (the timpani) follows the note's pitch; the others sound the same on any note.
/// </summary>
internal sealed record DrumSound(DrumKind Kind) : Instrument
{
    /// <summary>Main frequency in Hz (start of the sweep for kicks and toms).</summary>
    public float Tone { get; init; } = 160;

    /// <summary>Frequency in Hz at the end of the pitch sweep.</summary>
    public float ToneEnd { get; init; } = 50;

    public float PitchDecay { get; init; } = 0.04f;

    /// <summary>Time constant of the body's decay, in seconds.</summary>
    public float Decay { get; init; } = 0.35f;

    /// <summary>Share of noise against tone, 0 to 1.</summary>
    public float Noise { get; init; } = 0.5f;

    /// <summary>Centre of the noise band in Hz.</summary>
    public float NoiseTone { get; init; } = 6000;

    public float Click { get; init; } = 0.3f;

    public float Drive { get; init; }

    public bool Tuned { get; init; }

    public override Voice CreateVoice(in NoteEvent note, VoiceContext context)
    {
        var pitch = Tuned ? (int)MathF.Round(note.Pitch) : 0;
        return new SampleVoice(context.OneShot(this, pitch), note, Level);
    }
}
