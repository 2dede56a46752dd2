/*
 * Composes a country song at 116 BPM and returns it as one TrackScore. Create shares a single drum
 * pattern between the sections, builds the outro from the intro, and defines the fiddle and steel
 * patches just before the parts that use them. Sections say what is played and parts say with
 * which sound, register and effects; the part name links the two. Chords are scale degrees, one to
 * a bar, and the melodies are written against them bar by bar, so a changed progression usually
 * needs a changed tune.
 */
using Assets.Scripts.Content.Music.Composition;
using Assets.Scripts.Content.Music.Synthesis;

namespace Assets.Scripts.Content.Music.BuiltIn;

/// <summary>A train-beat country song in C major: boom-chick bass, strummed acoustic guitar, a fiddle tune and a pedal-steel sigh.</summary>
internal static class PorchlightRoad
{
    public static TrackScore Create()
    {
        // Sixteen steps with capitals on the fifth and thirteenth, which are beats two and four.
        // The chorus snare strikes on the same two steps, so moving the accents here would pull
        // them apart.
        const string train = "ogogXgogogogXgog";
        // In the guitar line 'd' falls on the four beats and 'u' on off-beat eighths, giving the
        // strumming hand its down and up strokes.
        var intro = new ScoreSection("intro", 4, "1 4 5 1")
        {
            ["guitar"] = "d...d.u.d...d.u.",
            ["brush"] = train,
            ["fiddle"] = "5 - 6 5 3 - 2 - | 1 - 2 3 4 - 3 2 | 2 - 3 4 5 - 4 - | 3 - - - . . . .",
        };
        // All eight chords are written out because the halves differ: the first ends 1 5 and the
        // second 5 1. The melody follows, pausing on 2 with a 1 2 pickup in bar four and coming to
        // rest on 1 in bar eight.
        var verse = new ScoreSection("verse", 8, "1 4 1 5 1 4 5 1")
        {
            ["guitar"] = "d...d.u.d...d.u.",
            ["brush"] = train,
            ["kick"] = "x.......x.......",
            ["bass"] = "1 - . . 5 - . .",
            ["fiddle"] = "3 - 3 2 1 - 2 3 | 4 - 4 3 2 - 1 - | 3 - 5 - 5 - 3 2 | 2 - - - . . 1 2 | " +
                         "3 - 3 2 1 - 2 3 | 4 - 6 - 6 - 5 4 | 3 - 2 - 2 - 1 2 | 1 - - - . . . .",
        };
        // Ends on two bars of 5, with the fiddle also landing on 5. That keeps the harmony open,
        // and the sections played after a chorus (verse, solo and outro) begin on chord 1 and
        // resolve it.
        var chorus = new ScoreSection("chorus", 8, "4 1 5 1 4 1 5 5")
        {
            ["guitar"] = "d.u.d.udd.u.d.ud",
            ["snare"] = "....x.......x...",
            ["brush"] = train,
            ["kick"] = "x.......x.x.....",
            ["bass"] = "1 - . 5 8 - 5 .",
            ["steel"] = "x---------------",
            ["fiddle"] = "6 - 6 5 6 - '1 - | 5 - 3 - 1 - 3 - | 2 - 2 3 4 - 5 - | 3 - - - . . 5 - | " +
                         "6 - 6 5 6 - '1 - | 5 - 3 - 1 - 3 - | 2 - 3 - 4 - 2 - | 5 - - - . . . .",
            ["crash"] = new PatternLine("X") { Mode = PatternMode.Once },
        };
        // The banjo rolls through chord tones 2 1 0 in groups of three. Eight eighths fill the
        // bar, so the last group is cut to two and the roll starts afresh on the next downbeat.
        var solo = new ScoreSection("solo", 8, "1 4 1 5 1 4 5 1")
        {
            ["guitar"] = "d...d.u.d...d.u.",
            ["brush"] = train,
            ["kick"] = "x.......x.......",
            ["bass"] = "1 - . . 5 - . .",
            ["banjo"] = new PatternLine("2 1 0 2 1 0 2 1") { Step = 2 },
            ["fiddle"] = new PatternLine("1 2 3 5 6 5 3 2 1 - 3 - 5 - 6 - 4 5 6 '1 6 5 4 3 4 - 6 - '1 - 6 - " +
                                         "5 3 1 3 5 6 5 3 2 1 2 3 5 - 2 - 3 4 5 6 '1 6 5 4 5 - 4 - 2 - ,7 - " +
                                         "1 2 3 5 6 5 3 2 1 - 3 - 5 - 6 - 4 5 6 '1 6 5 4 3 4 - 6 - '1 - 6 - " +
                                         "5 3 1 3 5 6 5 3 2 1 2 3 5 - 2 - 3 5 4 2 3 2 1 ,7 1 - - - . . . .") { Step = 2 },
        };
        // Carries over the intro's guitar, brush and fiddle; the kick and bass added below are the
        // verse's patterns, so the ending keeps the full groove under the opening tune.
        var outro = intro.Copy("outro");
        outro["kick"] = "x.......x.......";
        outro["bass"] = "1 - . . 5 - . .";
        // The second saw is 6 cents sharp, which at 440 Hz makes the pair beat about 1.5 times a
        // second. Vibrato waits 0.12 s, nearly half of a 0.26 s eighth note, so short notes stay
        // mostly straight and long ones sing.
        var fiddle = new SynthPatch
        {
            Wave = Waveform.Saw, Wave2 = Waveform.Saw, Wave2Level = 0.4f, Wave2Cents = 6, Filter = FilterMode.LowPass, Cutoff = 3200,
            Resonance = 1.6f, VibratoHz = 6, VibratoCents = 20, VibratoDelay = 0.12f, PitchDrop = -0.6f, PitchDropTime = 0.04f,
            AmpEnv = new(0.03f, 0.2f, 0.85f, 0.1f), Level = 0.3f,
        };
        // The second wave lies twelve semitones, an octave, above the first. The 0.4 s attack
        // takes about a fifth of a 2.07 s bar, so the held chords swell in instead of striking.
        var steel = new SynthPatch
        {
            Wave = Waveform.Triangle, Wave2 = Waveform.Sine, Wave2Level = 0.5f, Wave2Semitones = 12, Cutoff = 3000,
            VibratoHz = 4.5f, VibratoCents = 10, AmpEnv = new(0.4f, 1f, 0.7f, 0.8f), Level = 0.25f,
        };
        // Key 0 is C itself. The arrangement lasts 56 bars, or 224 beats, about 116 s, and plays
        // the same verse object twice and the same chorus object three times. No part triggers
        // ducking or sets Duck, so the kick leaves the other levels alone. Pan values place the
        // banjo to one side and the steel to the other.
        return new TrackScore
        {
            Id = "1798487bd01e45872b5c878bc1d0601d",
            Title = "Porchlight Road",
            Author = "Wren Holloway",
            Genre = MusicGenre.Country,
            Tempo = 116,
            Key = new MusicKey(0, Scale.Major),
            Swing = 0.15f,
            Seed = 7707,
            Parts =
            [
                new ScorePart("kick", PartRole.Drum, Sounds.Kick with { Tone = 130, ToneEnd = 52, Decay = 0.28f, Click = 0.25f }) { Volume = 0.7f },
                new ScorePart("snare", PartRole.Drum, Sounds.Snare with { Decay = 0.14f }) { Volume = 0.6f, Reverb = 0.3f },
                new ScorePart("brush", PartRole.Drum, Sounds.Brush) { Volume = 0.9f, Pan = 0.2f, Reverb = 0.2f },
                new ScorePart("crash", PartRole.Drum, Sounds.Crash) { Volume = 0.4f, Pan = -0.25f, Reverb = 0.2f },
                new ScorePart("bass", PartRole.Bass, new PluckPatch { Attack = 0.012f, Brightness = 0.3f, Sustain = 1.2f, Damping = 0.4f, BodyCutoff = 1400, Level = 1.5f })
                    { Volume = 0.9f, Octave = 2, Gate = 0.9f },
                new ScorePart("guitar", PartRole.Chords, Sounds.Guitar) { Volume = 0.7f, VoicingFloor = 52, VoicingSize = 4, Strum = 0.012f, Gate = 0.9f, Width = 0.5f, Reverb = 0.25f },
                new ScorePart("banjo", PartRole.Arpeggio, new PluckPatch { Brightness = 0.95f, Sustain = 0.6f, Damping = 0.1f, PickPosition = 0.08f, BodyCutoff = 9000, Level = 0.5f })
                    { Volume = 1.3f, VoicingFloor = 67, Pan = 0.4f, Reverb = 0.2f },
                new ScorePart("steel", PartRole.Chords, steel) { Volume = 0.35f, VoicingFloor = 64, VoicingSize = 3, Gate = 1.02f, Pan = -0.35f, Reverb = 0.5f },
                new ScorePart("fiddle", PartRole.Melody, fiddle) { Volume = 0.8f, Octave = 5, Gate = 0.93f, Pan = 0.1f, Reverb = 0.35f },
            ],
            Arrangement = [intro, verse, chorus, verse, chorus, solo, chorus, outro],
            RoomSize = 0.5f,
        };
    }
}
