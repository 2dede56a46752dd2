/*
 * Builds one baroque-style score from fixed data. Create writes the sections as pattern strings,
 * shapes the solo instruments, and joins both in a TrackScore: Parts give each line its sound and
 * Arrangement the playing order. A section line and its part are paired by name, so "pizz" in a
 * section needs a part called "pizz", and the compiler catches no misspelling. Copies must be
 * taken after their source section is filled. The piece lasts 4 + 8 + 8 + 8 + 8 + 4 = 40 bars, 96
 * seconds at tempo 100 with four beats a bar.
 */
using Assets.Scripts.Content.Music.Composition;
using Assets.Scripts.Content.Music.Synthesis;

namespace Assets.Scripts.Content.Music.BuiltIn;

/// <summary>
/// A baroque-style piece in C minor on the circle of fifths: harpsichord figures, pizzicato bass on
/// every beat, strings, a violin line, and timpani with a deep orchestral drum that carry the pulse.
/// </summary>
internal static class ClockworkSonata
{
    public static TrackScore Create()
    {
        // Each root lies a fourth above the one before, counted round the seven degrees: 1 to 4, 4
        // to 7, 7 to 3, and so on to 5 and home to 1. Eight chords serve eight bars.
        const string circle = "1 4 7 3 6 2 5M 1";
        // Eight groups of eight tokens line up with the eight chords of circle, so the two must
        // change together. Plain 7 in C minor is B flat; group seven uses #7, B natural, because
        // that is the third of the major chord 5M beneath it.
        const string theme = "5 - 3 4 5 - 1 - | 6 - 4 5 6 - 1 - | 4 - 2 3 4 - ,7 - | 3 - 1 2 3 - 5 - | " +
                             "'1 - 6 7 '1 - 3 - | 6 - 4 5 6 - 2 - | #7 - 2 4 2 - ,#7 - | 1 - - - . . . .";
        // The harpsichord counts chord notes from 0, unlike the bass, which counts degrees from 1.
        // At Step 1 its eight tokens cover half of a sixteen-step bar.
        var intro = new ScoreSection("intro", 4, "1 4 5M 1")
        {
            ["harpsichord"] = new PatternLine("0 2 1 2 '0 2 1 2") { Step = 1 },
            ["pizz"] = "1 - 5 - 8 - 5 -",
        };
        var exposition = new ScoreSection("exposition", 8, circle)
        {
            ["harpsichord"] = new PatternLine("0 2 1 2 '0 2 1 2") { Step = 1 },
            ["pizz"] = "1 - 5 - 8 - 5 -",
            ["strings"] = "x-------x-------",
            ["drum"] = "x.......x.......",
            ["timpani"] = "1 - - - 5 - - -",
        };
        var theme1 = new ScoreSection("theme", 8, circle)
        {
            ["harpsichord"] = new PatternLine("0 2 1 2 '0 2 1 2") { Step = 1 },
            ["pizz"] = "1 - 5 - 8 - 5 -",
            ["strings"] = "x-------x-------",
            ["drum"] = "x.......x...x...",
            ["timpani"] = "1 - - - 5 - 1 -",
            ["violin"] = theme,
        };
        // Leaves the circle for its own chords and doubles the drum from two hits a bar to four.
        // The sixth flute group climbs to #7 because it lies over 5M.
        var development = new ScoreSection("development", 8, "6 7 3 3 4 5M 1 1")
        {
            ["harpsichord"] = new PatternLine("0 1 2 '0 '1 '0 2 1") { Step = 1 },
            ["pizz"] = "1 1 5 5 8 8 5 5",
            ["strings"] = "x---x---x---x---",
            ["drum"] = "x...x...x...x...",
            ["timpani"] = "1 - 1 - 5 - 1 1",
            ["flute"] = "3 - 4 - 5 - 6 - | 7 - '1 - '2 - 7 - | 5 - - - 3 - 5 - | '1 - - - - - . . | " +
                        "'1 - 7 - 6 - 5 - | 4 - 5 - 6 - #7 - | '1 - - - 5 - 3 - | 1 - - - - - . .",
            ["crash"] = new PatternLine("X") { Mode = PatternMode.Once },
        };
        // A copy is needed because theme1 is itself in the arrangement: a flute line set on it
        // would sound in the theme too.
        var reprise = theme1.Copy("reprise");
        reprise["flute"] = "'3 - '1 '2 '3 - 5 - | '1 - 6 7 '1 - 4 - | 6 - 4 5 6 - 2 - | 5 - 3 4 5 - 7 - | " +
                           "'3 - '1 '2 '3 - 5 - | '1 - 6 7 '1 - 4 - | '2 - 5 7 5 - 4 - | 3 - - - . . . .";
        reprise["crash"] = new PatternLine("X") { Mode = PatternMode.Once };
        var coda = intro.Copy("coda");
        coda["strings"] = "x---------------";
        coda["drum"] = "x...............";
        // Eight tokens at Step 1 are half a bar, so End makes this a short roll at the close, not
        // a pulse through the whole coda.
        coda["timpani"] = new PatternLine("1 1 1 1 1 1 1 1") { Step = 1, Mode = PatternMode.End };

        var harpsichord = new PluckPatch { Brightness = 0.95f, Sustain = 1.6f, Damping = 0.08f, PickPosition = 0.12f, BodyCutoff = 9000, Mute = 0.25f, Level = 0.55f };
        // The with expression changes a copy, so the strings part below still gets the plain
        // Sounds.Strings.
        var violin = Sounds.Strings with { Unison = 1, Cutoff = 3500, VibratoCents = 18, VibratoHz = 5.6f, AmpEnv = new(0.06f, 0.3f, 0.85f, 0.25f), Level = 0.45f };
        var flute = new SynthPatch
        {
            Wave = Waveform.Sine, Wave2 = Waveform.Triangle, Wave2Level = 0.3f, Wave2Semitones = 12, NoiseLevel = 0.05f,
            Cutoff = 4500, VibratoHz = 5, VibratoCents = 12, AmpEnv = new(0.05f, 0.2f, 0.8f, 0.18f), Level = 0.45f,
        };
        return new TrackScore
        {
            Id = "e42e64ddb6d0d3072129b41929ff9ad7",
            Title = "Clockwork Sonata",
            Author = "Ottilie Vasquez-Maren",
            Genre = MusicGenre.Classic,
            Tempo = 100,
            Key = new MusicKey(0, Scale.Minor),
            Seed = 5505,
            Parts =
            [
                new ScorePart("drum", PartRole.Drum, Sounds.BassDrum) { Volume = 0.6f, Reverb = 0.25f },
                new ScorePart("timpani", PartRole.Bass, Sounds.Timpani) { Volume = 0.55f, Octave = 2, Reverb = 0.35f, Gate = 1 },
                new ScorePart("crash", PartRole.Drum, Sounds.Crash with { Decay = 1.6f, NoiseTone = 4200 }) { Volume = 0.35f, Reverb = 0.5f, Pan = 0.3f },
                new ScorePart("pizz", PartRole.Bass, new PluckPatch { Attack = 0.012f, Brightness = 0.35f, Sustain = 0.9f, Damping = 0.4f, BodyCutoff = 1800, Level = 0.9f })
                    { Volume = 1.2f, Octave = 2, Gate = 0.7f, Reverb = 0.3f },
                new ScorePart("harpsichord", PartRole.Arpeggio, harpsichord) { Volume = 0.8f, VoicingFloor = 60, Pan = -0.3f, Gate = 1.5f, Reverb = 0.35f },
                new ScorePart("strings", PartRole.Chords, Sounds.Strings) { Volume = 0.45f, VoicingFloor = 53, VoicingSize = 4, Gate = 1.02f, Width = 0.6f, Reverb = 0.5f },
                new ScorePart("violin", PartRole.Melody, violin) { Volume = 0.9f, Octave = 5, Gate = 0.97f, Pan = 0.25f, Reverb = 0.45f },
                new ScorePart("flute", PartRole.Melody, flute) { Volume = 0.55f, Octave = 5, Gate = 0.95f, Pan = -0.1f, Reverb = 0.45f },
            ],
            Arrangement = [intro, exposition, theme1, development, reprise, coda],
            RoomSize = 0.85f,
            RoomDamping = 0.35f,
            ReverbLevel = 1.2f,
        };
    }
}
