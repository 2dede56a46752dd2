/*
 * Holds the drum, FM, synth and plucked-string presets from which the tracks' Create methods build
 * their parts. The fields are static and readonly, so a preset is created once and shared by the
 * tracks that name it. A track wanting a different character uses a with expression, which returns
 * a changed copy and leaves the preset as it was. An edit here therefore reaches the tracks that
 * do not override that value. Envelopes list attack, decay, sustain level and release, with times
 * in seconds.
 */
using Assets.Scripts.Content.Music.Synthesis;

namespace Assets.Scripts.Content.Music.BuiltIn;

/// <summary>Starting points for the tracks' sounds; each track adjusts them to its own character.</summary>
internal static class Sounds
{
    /// <summary>
    /// The pitch falls from 150 to 48 Hz, about 1.6 octaves, much faster than the 0.3 s body fades,
    /// so the drop is heard as a thump.
    /// </summary>
    public static readonly DrumSound Kick = new(DrumKind.Kick)
    {
        Tone = 150, ToneEnd = 48, PitchDecay = 0.035f, Decay = 0.3f, Click = 0.35f, Noise = 0.05f, Level = 1,
    };

    public static readonly DrumSound Snare = new(DrumKind.Snare)
    {
        Tone = 185, Decay = 0.16f, Noise = 0.6f, NoiseTone = 1800, Click = 0.2f, Level = 0.7f,
    };

    public static readonly DrumSound Clap = new(DrumKind.Clap) { Decay = 0.14f, NoiseTone = 1200, Level = 0.7f };

    public static readonly DrumSound ClosedHat = new(DrumKind.ClosedHat) { Tone = 160, Decay = 0.035f, Noise = 0.5f, NoiseTone = 8000, Level = 1f };

    /// <summary>
    /// Shares its tone and noise amount with ClosedHat; the decay, about six times as long, is the
    /// main thing that makes it ring open.
    /// </summary>
    public static readonly DrumSound OpenHat = new(DrumKind.OpenHat) { Tone = 160, Decay = 0.22f, Noise = 0.5f, NoiseTone = 7500, Level = 0.8f };

    public static readonly DrumSound Crash = new(DrumKind.Crash) { Tone = 170, Decay = 1.1f, Noise = 0.7f, NoiseTone = 5000, Level = 0.4f };

    public static readonly DrumSound Ride = new(DrumKind.Ride) { Tone = 210, Decay = 0.8f, Noise = 0.3f, NoiseTone = 6000, Level = 0.6f };

    public static readonly DrumSound Shaker = new(DrumKind.Shaker) { Decay = 0.045f, NoiseTone = 6500, Level = 0.8f };

    public static readonly DrumSound Tom = new(DrumKind.Tom) { Tone = 200, ToneEnd = 110, PitchDecay = 0.06f, Decay = 0.25f, Click = 0.2f, Noise = 0.1f, Level = 0.7f };

    public static readonly DrumSound Brush = new(DrumKind.Brush) { Decay = 0.11f, NoiseTone = 3500, Level = 0.5f };

    /// <summary>
    /// Tuned lets the pitch follow the played note, so no Tone is given and the sound can serve a
    /// part that plays degrees.
    /// </summary>
    public static readonly DrumSound Timpani = new(DrumKind.Timpani) { Decay = 0.9f, Noise = 0.4f, Tuned = true, Level = 0.9f };

    /// <summary>A deep orchestral bass drum: a long, low kick without the click.</summary>
    public static readonly DrumSound BassDrum = new(DrumKind.Kick)
    {
        Tone = 90, ToneEnd = 42, PitchDecay = 0.06f, Decay = 0.55f, Click = 0.05f, Noise = 0.15f, Level = 1,
    };

    /// <summary>
    /// Sustain 0 makes a held note fade over 2.4 s like a struck string. The tine, at four times
    /// the note's frequency, is gone after 0.08 s and adds just the hammer's edge.
    /// </summary>
    public static readonly FmPatch Piano = new()
    {
        Ratio = 1, Index = 1.7f, IndexSustain = 0.15f, IndexDecay = 0.45f, ChorusCents = 5,
        TineRatio = 4, TineLevel = 0.12f, TineDecay = 0.08f, AmpEnv = new(0.002f, 2.4f, 0, 0.35f), Level = 0.5f,
    };

    public static readonly FmPatch ElectricPiano = new()
    {
        Ratio = 1, Index = 1.1f, IndexSustain = 0.2f, IndexDecay = 0.6f, ChorusCents = 7,
        TineRatio = 14, TineLevel = 0.25f, TineDecay = 0.04f, AmpEnv = new(0.003f, 3f, 0.2f, 0.4f), Level = 0.5f,
    };

    /// <summary>
    /// The half-integer ratio puts overtones between the harmonics: a 440 Hz note with a 1540 Hz
    /// modulator gains one at 1980 Hz, 4.5 times the note, hence the metallic ring.
    /// </summary>
    public static readonly FmPatch Bell = new()
    {
        Ratio = 3.5f, Index = 2.2f, IndexSustain = 0.05f, IndexDecay = 0.3f, AmpEnv = new(0.001f, 1.8f, 0, 0.6f), Level = 0.35f,
    };

    /// <summary>
    /// The filter opens 1.5 octaves, from 500 to about 1400 Hz, and closes in 0.18 s, so a note
    /// speaks clearly and then settles low.
    /// </summary>
    public static readonly SynthPatch SubBass = new()
    {
        Wave = Waveform.Saw, SubLevel = 0.7f, Cutoff = 500, Resonance = 0.9f, FilterEnvOctaves = 1.5f,
        FilterEnv = new(0.001f, 0.18f, 0.1f, 0.1f), AmpEnv = new(0.003f, 0.25f, 0.8f, 0.06f), Level = 0.8f,
    };

    public static readonly SynthPatch Pad = new()
    {
        Wave = Waveform.Saw, Unison = 3, UnisonCents = 14, StereoSpread = 0.6f, Cutoff = 1800, Resonance = 0.6f,
        FilterEnvOctaves = 0.5f, FilterEnv = new(0.6f, 1.5f, 0.4f, 1f), AmpEnv = new(0.35f, 1f, 0.85f, 0.9f), Level = 0.35f,
    };

    public static readonly SynthPatch Strings = new()
    {
        Wave = Waveform.Saw, Unison = 3, UnisonCents = 9, StereoSpread = 0.5f, Cutoff = 2600, Resonance = 0.5f,
        KeyTrack = 0.4f, VibratoHz = 5.2f, VibratoCents = 9, VibratoDelay = 0.15f,
        AmpEnv = new(0.18f, 0.6f, 0.9f, 0.5f), Level = 0.3f,
    };

    /// <summary>
    /// Vibrato starts after 0.25 s, which leaves quick notes steady and colours held ones.
    /// </summary>
    public static readonly SynthPatch Lead = new()
    {
        Wave = Waveform.Square, Wave2 = Waveform.Saw, Wave2Level = 0.5f, Wave2Cents = 7, Cutoff = 2400, Resonance = 1.1f,
        FilterEnvOctaves = 1.3f, FilterEnv = new(0.002f, 0.25f, 0.3f, 0.2f), VibratoHz = 5.5f, VibratoCents = 14,
        VibratoDelay = 0.25f, AmpEnv = new(0.006f, 0.3f, 0.75f, 0.16f), Level = 0.4f,
    };

    public static readonly PluckPatch Guitar = new() { Brightness = 0.55f, Sustain = 2.5f, Damping = 0.3f, BodyCutoff = 5000, Level = 0.6f };
}
