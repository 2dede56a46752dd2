namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>
/// Two-operator FM: pianos, electric pianos, bells and mallets. The modulation index decays after
/// the strike, so the tone starts bright and mellows, as struck strings and bars do.
/// </summary>
internal sealed record FmPatch : Instrument
{
    public float Ratio { get; init; } = 1;
    public float Index { get; init; } = 2;
    public float IndexSustain { get; init; } = 0.1f;
    public float IndexDecay { get; init; } = 0.4f;
    public float TineRatio { get; init; }
    public float TineLevel { get; init; }
    public float TineDecay { get; init; } = 0.05f;
    public float ChorusCents { get; init; }
    public AdsrShape AmpEnv { get; init; } = new(0.002f, 1.5f, 0, 0.3f);

    public override Voice CreateVoice(in NoteEvent note, VoiceContext context) => new FmVoice(this, note, context.SampleRate);
}
