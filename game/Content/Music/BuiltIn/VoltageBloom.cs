/*
 * Defines a trance track at 138 BPM in F minor and hands it back as one TrackScore. Two strings,
 * the anthem melody and the rolling bass, are declared once and reused so that the sections
 * playing them stay in step. Create lays out the sections, extends two of them by Copy, builds a
 * lead and a riser patch, and lists the parts that give the named lines their sound. Energy is
 * shaped by which lines a section contains: the kick drops out for the break and roll and returns
 * in main2.
 */
using Assets.Scripts.Content.Music.Composition;
using Assets.Scripts.Content.Music.Synthesis;

namespace Assets.Scripts.Content.Music.BuiltIn;

/// <summary>Uplifting trance in F minor: a rolling sixteenth bass between the kicks, a wide supersaw lead, a long break and a snare-roll build.</summary>
internal static class VoltageBloom
{
    public static TrackScore Create()
    {
        // Eight bars, played twice in the sixteen-bar sections and once in the break. Notes start
        // on eighths 1, 4, 7 and 8 in most bars, a 3+3+1+1 grouping that pulls against the
        // straight kick.
        const string anthem = "5 - - 5 - - 6 5 | 4 - - 4 - - 5 4 | 3 - - 3 - - 4 3 | 2 - - - 4 - - - | " +
                              "5 - - 5 - - '1 5 | 7 - - 7 - - 6 5 | 6 - - 6 - - 5 3 | 4 - - - 2 - - -";
        // Sixteen tokens meant for Step 1. The rests fall on sixteenths 1, 5, 9 and 13, the very
        // steps of the kick, so bass and kick never start together.
        const string roll = ". 1 1 1 . 1 1 1 . 1 1 1 . 1 1 1";
        // The ride pattern is one bar long, so End keeps it for bar eight, where it announces the
        // next section.
        var intro = new ScoreSection("intro", 8, "1 7 6 7")
        {
            ["kick"] = "x...x...x...x...",
            ["hat"] = "..x...x...x...x.",
            ["ride"] = new PatternLine("x.x.x.x.x.x.x.x.") { Mode = PatternMode.End },
            ["arp"] = new PatternLine("0 1 2 '0 2 1 0 1") { Step = 1 },
        };
        // The bass string is wrapped in a PatternLine because Step has to be set to 1; as a plain
        // string its tokens would last an eighth and the roll would run at half speed.
        var build = new ScoreSection("build", 8, "1 7 6 7")
        {
            ["kick"] = "x...x...x...x...",
            ["clap"] = "....x.......x...",
            ["hat"] = "..x...x...x...x.",
            ["bass"] = new PatternLine(roll) { Step = 1 },
            ["arp"] = new PatternLine("0 1 2 '0 2 1 0 1") { Step = 1 },
            ["pad"] = "x---------------",
        };
        var main = new ScoreSection("main", 16, "1 7 6 7")
        {
            ["kick"] = "x...x...x...x...",
            ["clap"] = "....x.......x...",
            ["hat"] = "..x...x...x...x.",
            ["ride"] = "x.x.x.x.x.x.x.x.",
            ["bass"] = new PatternLine(roll) { Step = 1 },
            ["pad"] = "x---------------",
            ["lead"] = anthem,
            ["crash"] = new PatternLine("X") { Mode = PatternMode.Once },
        };
        // Gives the anthem to the bells and leaves out the drums and bass. Without a kick nothing
        // triggers ducking, so the pad holds steady.
        var pause = new ScoreSection("break", 8, "1 7 6 7")
        {
            ["pad"] = "x---------------",
            ["bells"] = anthem,
            ["riser"] = new PatternLine("x-----------------------------------------------") { Mode = PatternMode.End },
        };
        // The snare line has 64 steps, exactly the four bars of this section: a bar of quarters,
        // one of eighths, one of sixteenths and one of capital sixteenths. A change of section
        // length needs a matching change here.
        var roll2 = new ScoreSection("roll", 4, "6 7 1 1")
        {
            ["pad"] = "x---------------",
            ["snare"] = new PatternLine("x...x...x...x...x.x.x.x.x.x.x.x.xxxxxxxxxxxxxxxxXXXXXXXXXXXXXXXX") { Mode = PatternMode.Once },
            ["riser"] = "x---------------------------------------------------------------",
            ["arp"] = new PatternLine("0 1 2 '0 2 1 0 1") { Step = 1 },
        };
        var main2 = main.Copy("main2");
        main2["arp"] = new PatternLine("0 1 2 '0 2 1 0 1") { Step = 1 };
        // Doubles the lead an octave down, since the lead2 part has Octave 4 and lead has 5. Using
        // the same constant keeps the two in unison rhythm.
        main2["lead2"] = anthem;
        var outro = intro.Copy("outro");
        outro["clap"] = "....x.......x...";

        // Three detuned saws plus a second saw an octave up give the width. The cutoff opens by
        // 0.8 octaves, from 3500 to about 6100 Hz, so the attack is bright without a marked pluck.
        var supersaw = new SynthPatch
        {
            Wave = Waveform.Saw, Unison = 3, UnisonCents = 26, StereoSpread = 0.9f, Wave2 = Waveform.Saw, Wave2Level = 0.5f, Wave2Semitones = 12,
            Cutoff = 3500, Resonance = 0.8f, FilterEnvOctaves = 0.8f, FilterEnv = new(0.005f, 0.4f, 0.4f, 0.3f),
            VibratoHz = 5, VibratoCents = 8, VibratoDelay = 0.3f, AmpEnv = new(0.01f, 0.3f, 0.85f, 0.25f), Level = 0.4f,
        };
        // The 7 s filter rise is matched to the four-bar roll, which lasts 6.96 s at 138 BPM, so
        // the sweep from 250 Hz towards about 11300 Hz peaks as the drop arrives. A different
        // tempo or roll length calls for a new attack time.
        var riser = new SynthPatch
        {
            Wave = Waveform.Saw, NoiseLevel = 1.2f, Filter = FilterMode.BandPass, Cutoff = 250, Resonance = 2, FilterEnvOctaves = 5.5f,
            FilterEnv = new(7f, 0.1f, 1f, 0.2f), AmpEnv = new(5f, 0.1f, 1f, 0.05f), Level = 0.25f,
        };
        // Key 5 is five semitones above C, hence F. The arrangement runs 68 bars, or 272 beats,
        // about 118 s. Bass and pad duck deepest, at 0.7, and the 0.1 s release fits easily
        // between kicks 0.43 s apart. The hat part takes the OpenHat preset with its decay cut to
        // 0.09 s, between the open and closed presets. The arp's VoicingSize of 3 covers the
        // indexes 0 to 2 that its lines use.
        return new TrackScore
        {
            Id = "37e3e88b103deeb33feba79e96fe2c87",
            Title = "Voltage Bloom",
            Author = "Orrin Kade",
            Genre = MusicGenre.Electro,
            Tempo = 138,
            Key = new MusicKey(5, Scale.Minor),
            Seed = 1010,
            Parts =
            [
                new ScorePart("kick", PartRole.Drum, Sounds.Kick with { Tone = 190, ToneEnd = 50, PitchDecay = 0.025f, Decay = 0.26f, Click = 0.5f, Drive = 1.2f }) { Volume = 0.6f, TriggersDucking = true },
                new ScorePart("clap", PartRole.Drum, Sounds.Clap with { Decay = 0.18f }) { Volume = 0.7f, Reverb = 0.4f },
                new ScorePart("snare", PartRole.Drum, Sounds.Snare with { Decay = 0.1f, Noise = 0.75f }) { Volume = 0.55f, Reverb = 0.45f },
                new ScorePart("hat", PartRole.Drum, Sounds.OpenHat with { Decay = 0.09f }) { Volume = 0.45f, Pan = 0.2f },
                new ScorePart("ride", PartRole.Drum, Sounds.Ride) { Volume = 0.35f, Pan = -0.3f },
                new ScorePart("crash", PartRole.Drum, Sounds.Crash with { Decay = 1.5f }) { Volume = 0.45f, Reverb = 0.35f },
                new ScorePart("bass", PartRole.Bass, Sounds.SubBass with { Cutoff = 600, FilterEnvOctaves = 1.8f, AmpEnv = new(0.002f, 0.1f, 0.6f, 0.04f) })
                    { Volume = 0.75f, Octave = 2, Gate = 0.75f, Duck = 0.7f },
                new ScorePart("pad", PartRole.Chords, Sounds.Pad with { Cutoff = 1600 }) { Volume = 0.45f, VoicingFloor = 56, VoicingSize = 4, Gate = 1.02f, Reverb = 0.5f, Duck = 0.7f },
                new ScorePart("arp", PartRole.Arpeggio, new PluckPatch { Brightness = 0.85f, Sustain = 0.5f, Damping = 0.12f, Level = 0.45f })
                    { Volume = 0.6f, VoicingFloor = 65, VoicingSize = 3, Pan = 0.3f, Delay = 0.4f, Duck = 0.4f },
                new ScorePart("lead", PartRole.Melody, supersaw) { Volume = 0.9f, Octave = 5, Gate = 0.95f, Delay = 0.25f, Reverb = 0.35f, Duck = 0.35f },
                new ScorePart("lead2", PartRole.Melody, supersaw with { Level = 0.25f }) { Volume = 0.6f, Octave = 4, Gate = 0.95f, Reverb = 0.35f, Duck = 0.35f },
                new ScorePart("bells", PartRole.Melody, Sounds.Bell) { Volume = 0.8f, Octave = 5, Gate = 0.9f, Delay = 0.4f, Reverb = 0.5f },
                new ScorePart("riser", PartRole.Chords, riser) { Volume = 0.5f, VoicingFloor = 56, VoicingSize = 3, Gate = 1, Reverb = 0.4f },
            ],
            Arrangement = [intro, build, main, pause, roll2, main2, outro],
            RoomSize = 0.75f,
            DelayBeats = 0.75f,
            DelayFeedback = 0.4f,
            DuckRelease = 0.1f,
        };
    }
}
