/*
 * Writes out a waltz in G major, with its sections, its sound patches and its mix, as a
 * TrackScore. BeatsPerBar is 3, and the pattern lengths depend on it: a drum or chord bar has
 * twelve sixteenths, a melody bar six eighths. Create reuses its own material, turning the a
 * section into the finale and the intro into a longer coda by copying and then adding or replacing
 * lines. Line names must match part names, since that is how a pattern gets its instrument.
 */
using Assets.Scripts.Content.Music.Composition;
using Assets.Scripts.Content.Music.Synthesis;

namespace Assets.Scripts.Content.Music.BuiltIn;

/// <summary>A bright waltz in G major: the bass and timpani on one, strings on two and three, a singing violin and a music-box counter-line.</summary>
internal static class SnowglassWaltz
{
    public static TrackScore Create()
    {
        // Hits at offsets 4 and 8 of twelve, which are beats two and three. Beat one stays empty
        // for the bass and drum.
        const string waltz = "....x...x...";
        var intro = new ScoreSection("intro", 4, "1 5 5 1")
        {
            ["box"] = "0 1 2 '0 2 1",
            ["bass"] = "1 - . . . . 5 - . . . .",
            ["drum"] = new PatternLine("x...........") { Mode = PatternMode.End },
        };
        // The bass tokens are eighths, so twelve of them span two bars: 1 on the first downbeat
        // and 5 on the second. The timpani line has the same length but one note, so it sounds in
        // alternate bars. The eight chords go round twice beneath the sixteen-bar violin melody.
        var a = new ScoreSection("a", 16, "1 5 5 1 1 4 5 1")
        {
            ["strings"] = waltz,
            ["bass"] = "1 - . . . . 5 - . . . .",
            ["drum"] = "x...........",
            ["timpani"] = "1 - . . . . . . . . . .",
            ["violin"] = "5 - - - 3 4 | 5 - - - 2 - | 4 - - - 3 2 | 3 - - - - - | 5 - - - 3 4 | 6 - - - 5 4 | 3 - 2 - ,7 - | 1 - - - - - | " +
                         "5 - - - '1 7 | 6 - - - 5 - | 4 - 3 - 2 - | 3 - - - - - | 5 - - - '1 '2 | '3 - - - '2 '1 | 7 - 6 - 2 - | 1 - - - - -",
        };
        // The drum's second hit comes six sixteenths in, exactly halfway through the bar, and so
        // cuts across the three beats. The box line fills one bar with three chord tones, the
        // first raised an octave.
        var b = new ScoreSection("b", 16, "6 3 4 1 2 5 1 1")
        {
            ["strings"] = waltz,
            ["bass"] = "1 - . . . . 5 - . . . .",
            ["drum"] = "x.....x.....",
            ["timpani"] = "1 - . . . . 5 - . . . .",
            ["box"] = "'0 . 2 . 1 .",
            ["violin"] = "3 - 5 - 3 - | 5 - 3 - 5 - | 4 - 5 - 6 - | 5 - - - - - | 6 - 5 - 4 - | 4 - 3 - 2 - | 3 - 2 - 1 - | 1 - - - - - | " +
                         "3 - 5 - 3 - | 5 - 6 - 7 - | '1 - 6 - 5 - | 5 - - - - - | 6 - '1 - 6 - | 5 - 4 - 2 - | 3 - - - 2 - | 1 - - - - -",
        };
        // Swaps the off-beat chords for strings held through the bar and gives the tune to the
        // flute. The drum now marks all three beats.
        var c = new ScoreSection("c", 16, "6 6 2 2 5 5 1 1")
        {
            ["strings"] = "x-----------",
            ["bass"] = "1 - . . 5 . 8 - . . 5 .",
            ["drum"] = "x...x...x...",
            ["timpani"] = "1 - . . . . 1 . 5 . . .",
            ["flute"] = "'3 - '2 - '1 - | 7 - '1 - '3 - | '2 - '1 - 6 - | 4 - - - - - | '1 - 7 - 6 - | 5 - 6 - 7 - | '1 - - - 5 - | 3 - - - - - | " +
                        "'3 - '2 - '1 - | 7 - '1 - '3 - | '4 - '3 - '2 - | 6 - - - - - | '2 - '1 - 7 - | 6 - 7 - '2 - | '1 - - - - - | '1 - - - - -",
            ["crash"] = new PatternLine("X") { Mode = PatternMode.Once },
        };
        var finale = a.Copy("finale");
        finale["box"] = "'0 . 2 . 1 .";
        // Needs to fit the violin line inherited from the a section, as both play at once at
        // Octave 5. Most notes carry a ' and so lie above the violin; in bar one, '3 sounds over
        // its 5.
        finale["flute"] = "'3 - - - '1 '2 | '2 - - - 7 - | '2 - - - '1 7 | '1 - - - - - | '3 - - - '1 '2 | '4 - - - '3 '2 | '1 - 7 - 5 - | 5 - - - - - | " +
                          "'3 - - - '5 '4 | '3 - - - '2 - | '2 - '1 - 7 - | '1 - - - - - | '3 - - - '5 '4 | '5 - - - '4 '3 | '2 - '1 - 7 - | '1 - - - - -";
        // The second argument stretches the four-bar intro to eight bars, so its chords go round
        // twice. The inherited drum line is in End mode and therefore moves to the new last bar.
        var coda = intro.Copy("coda", 8);
        coda["strings"] = "x-----------";
        // Step 1 halves the token length to a sixteenth, so these twelve notes fill one bar. End
        // makes it a closing roll that starts together with the final drum stroke.
        coda["timpani"] = new PatternLine("1 1 1 1 1 1 1 1 1 1 1 1") { Step = 1, Mode = PatternMode.End };

        // A sustain level of 0 lets the note die away within 1.2 s however long it is held, as a
        // struck tine would.
        var box = Sounds.Bell with { Ratio = 5.01f, Index = 1.2f, IndexDecay = 0.2f, AmpEnv = new(0.001f, 1.2f, 0, 0.5f), Level = 0.3f };
        // Unison 1 turns the three-voice ensemble preset into a single player; the wider, quicker
        // vibrato then supplies the movement that the detuned voices gave.
        var violin = Sounds.Strings with { Unison = 1, Cutoff = 4000, VibratoCents = 20, VibratoHz = 5.8f, AmpEnv = new(0.05f, 0.3f, 0.85f, 0.3f), Level = 0.45f };
        var flute = new SynthPatch
        {
            Wave = Waveform.Sine, Wave2 = Waveform.Triangle, Wave2Level = 0.3f, Wave2Semitones = 12, NoiseLevel = 0.05f,
            Cutoff = 4500, VibratoHz = 5.3f, VibratoCents = 14, AmpEnv = new(0.04f, 0.2f, 0.8f, 0.2f), Level = 0.45f,
        };
        // Key 7 is seven semitones above C, hence G. The 92 bars of three beats make 276 beats,
        // about 106 s. The timpani is a drum sound in a Bass part: its preset is Tuned, and the
        // role supplies scale-degree notes to play. A delay of one beat is 0.38 s.
        return new TrackScore
        {
            Id = "4d6d9e93f1e86cda4761cd09515abedb",
            Title = "Snowglass Waltz",
            Author = "Agnes Lindqvist-Moreau",
            Genre = MusicGenre.Classic,
            Tempo = 156,
            BeatsPerBar = 3,
            Key = new MusicKey(7, Scale.Major),
            Seed = 6606,
            Parts =
            [
                new ScorePart("drum", PartRole.Drum, Sounds.BassDrum with { Decay = 0.45f }) { Volume = 0.55f, Reverb = 0.2f },
                new ScorePart("timpani", PartRole.Bass, Sounds.Timpani) { Volume = 0.5f, Octave = 2, Reverb = 0.35f, Gate = 1 },
                new ScorePart("crash", PartRole.Drum, Sounds.Crash with { Decay = 1.8f, NoiseTone = 4000 }) { Volume = 0.3f, Reverb = 0.5f, Pan = -0.3f },
                new ScorePart("bass", PartRole.Bass, new PluckPatch { Attack = 0.012f, Brightness = 0.3f, Sustain = 1.1f, Damping = 0.4f, BodyCutoff = 1500, Level = 0.9f })
                    { Volume = 1.3f, Octave = 2, Gate = 0.8f, Reverb = 0.3f },
                new ScorePart("strings", PartRole.Chords, Sounds.Strings with { AmpEnv = new(0.03f, 0.25f, 0.5f, 0.25f) })
                    { Volume = 0.8f, VoicingFloor = 55, VoicingSize = 3, Gate = 0.75f, Width = 0.6f, Reverb = 0.5f },
                new ScorePart("box", PartRole.Arpeggio, box) { Volume = 0.35f, VoicingFloor = 79, Pan = 0.35f, Reverb = 0.4f, Delay = 0.2f },
                new ScorePart("violin", PartRole.Melody, violin) { Volume = 0.7f, Octave = 5, Gate = 0.97f, Pan = -0.2f, Reverb = 0.45f },
                new ScorePart("flute", PartRole.Melody, flute) { Volume = 0.5f, Octave = 5, Gate = 0.95f, Pan = 0.2f, Reverb = 0.45f },
            ],
            Arrangement = [intro, a, b, a, c, finale, coda],
            RoomSize = 0.8f,
            RoomDamping = 0.4f,
            ReverbLevel = 1.1f,
            DelayBeats = 1,
            DelayFeedback = 0.25f,
        };
    }
}
