namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>
/// A subtractive synthesiser sound: up to two oscillators (with unison copies), a sub oscillator
/// and noise, a drive stage, an enveloped state-variable filter and an amplitude envelope.
/// </summary>
internal sealed record SynthPatch : Instrument
{
    public Waveform Wave { get; init; } = Waveform.Saw;
    public Waveform Wave2 { get; init; } = Waveform.Saw;
    public float Wave2Level { get; init; }
    public float Wave2Semitones { get; init; }
    public float Wave2Cents { get; init; }
    public int Unison { get; init; } = 1;
    public float UnisonCents { get; init; }
    public float StereoSpread { get; init; }
    public float SubLevel { get; init; }
    public float NoiseLevel { get; init; }
    public float Drive { get; init; }
    public FilterMode Filter { get; init; } = FilterMode.LowPass;
    public float Cutoff { get; init; } = 8000;
    public float Resonance { get; init; } = 0.707f;
    public float KeyTrack { get; init; }
    public float FilterEnvOctaves { get; init; }
    public AdsrShape FilterEnv { get; init; } = new(0.001f, 0.3f, 0, 0.3f);
    public AdsrShape AmpEnv { get; init; } = new(0.005f, 0.2f, 0.8f, 0.15f);
    public float VibratoHz { get; init; } = 5;
    public float VibratoCents { get; init; }
    public float VibratoDelay { get; init; } = 0.2f;
    public float PitchDrop { get; init; }
    public float PitchDropTime { get; init; } = 0.03f;

    public override Voice CreateVoice(in NoteEvent note, VoiceContext context) => new SynthVoice(this, note, context.SampleRate);
}
