/*
 * Builds a fast bluegrass score out of a few shared strings. Create fills two main sections, a and
 * b, then derives the banjo break and the high section from a, and the outro from the intro. Each
 * line in a section sounds through the part of the same name in Parts. Arrangement lists the same
 * a and b objects three times each, so an edit to either is heard at every return. The total is 72
 * bars, about 117 seconds at tempo 148 with four beats a bar.
 */
using Assets.Scripts.Content.Music.Composition;
using Assets.Scripts.Content.Music.Synthesis;

namespace Assets.Scripts.Content.Music.BuiltIn;

/// <summary>A fast bluegrass breakdown in A major: banjo rolls, mandolin chops on the off-beats, upright bass and a running fiddle.</summary>
internal static class CottonwoodRun
{
    public static TrackScore Create()
    {
        // The tokens 0, 1 and 2 pick among the three chord notes that the banjo's VoicingSize
        // allows. The falling 2 1 0 repeats every three tokens within a group of eight, so its
        // accents (3 + 3 + 2) cut across the beat.
        const string roll = "2 1 0 2 1 0 2 1";
        // Fits the chords of section a bar by bar: group three circles 4, 6 and 1, the notes of
        // the chord on 4 found there. The closing ,7 is the G sharp under the tonic A and leads
        // back to the start.
        const string aTune = "1 2 3 5 6 5 3 2 | 1 - 3 - 5 - '1 - | 6 5 4 6 '1 6 4 3 | 4 - 6 - '1 - 6 - | " +
                             "5 3 1 3 5 6 5 3 | 2 1 3 - 1 - 5 - | 2 3 4 5 6 5 4 2 | 5 - 4 - 2 - ,7 -";
        const string bTune = "6 - 6 5 4 - 6 - | '1 - 6 - 4 - 6 - | 5 - 3 - 1 - 3 - | 5 6 5 3 1 - - - | " +
                             "2 - 2 3 4 - 5 - | 7 - 5 - 4 - 2 - | 3 - 5 - 3 - 2 - | 1 - - - . . . .";
        // The chop has the same off-beat hits as in section a, but End keeps it to the close, so
        // the banjo opens alone.
        var intro = new ScoreSection("intro", 4, "1 1 5 5")
        {
            ["banjo"] = roll,
            ["chop"] = new PatternLine("....x.......x...") { Mode = PatternMode.End },
        };
        // The bass takes 1 and 5 on beats one and three, together with the kick; chop and brush
        // answer on beats two and four.
        var a = new ScoreSection("a", 8, "1 1 4 4 1 1 5 5")
        {
            ["banjo"] = roll,
            ["chop"] = "....x.......x...",
            ["bass"] = "1 - . . 5 - . .",
            ["kick"] = "x.......x.......",
            ["brush"] = "....x.......x...",
            ["fiddle"] = aTune,
        };
        var b = new ScoreSection("b", 8, "4 4 1 1 5 5 1 1")
        {
            ["banjo"] = roll,
            ["chop"] = "....x.......x...",
            ["guitar"] = "d.......d.u.d...",
            ["bass"] = "1 - . . 5 - . .",
            ["kick"] = "x.......x.......",
            ["brush"] = "..o.x...o.o.x...",
            ["fiddle"] = bTune,
        };
        var banjoBreak = a.Copy("banjo break");
        // The copy brings the fiddle tune of a with it; null drops that line so the banjo has the
        // lead to itself.
        banjoBreak["fiddle"] = null;
        // Sixteen tokens at Step 1 fill one bar, twice as many notes as the eight of roll.
        banjoBreak["banjo"] = new PatternLine("2 1 0 '0 2 1 0 2 '1 '0 2 1 0 2 1 0") { Step = 1 };
        banjoBreak["guitar"] = "d.......d.u.d...";
        var high = a.Copy("high");
        // This is aTune an octave up, token for token: 1 becomes '1, '1 becomes ''1 and ,7 becomes
        // 7. Both fiddle parts have Octave 4, so the lift comes only from these marks, and a
        // change to aTune has to be repeated here.
        high["fiddle2"] = "'1 '2 '3 '5 '6 '5 '3 '2 | '1 - '3 - '5 - ''1 - | '6 '5 '4 '6 ''1 '6 '4 '3 | '4 - '6 - ''1 - '6 - | " +
                          "'5 '3 '1 '3 '5 '6 '5 '3 | '2 '1 '3 - '1 - '5 - | '2 '3 '4 '5 '6 '5 '4 '2 | '5 - '4 - '2 - 7 -";
        high["crash"] = new PatternLine("X") { Mode = PatternMode.Once };
        var outro = intro.Copy("outro");
        outro["bass"] = "1 - . . 5 - . .";
        outro["kick"] = "x.......x.......";

        var fiddle = new SynthPatch
        {
            Wave = Waveform.Saw, Wave2 = Waveform.Saw, Wave2Level = 0.4f, Wave2Cents = -7, Cutoff = 3600, Resonance = 1.4f,
            VibratoHz = 6.5f, VibratoCents = 16, VibratoDelay = 0.1f, AmpEnv = new(0.015f, 0.15f, 0.8f, 0.06f), Level = 0.3f,
        };
        // The key number counts semitones up from C, so 9 is A.
        return new TrackScore
        {
            Id = "42220560b67926559f8f37a1fa8c5a0c",
            Title = "Cottonwood Run",
            Author = "Tamsin Creed and the Creek Hands",
            Genre = MusicGenre.Country,
            Tempo = 148,
            Key = new MusicKey(9, Scale.Major),
            Seed = 8808,
            Parts =
            [
                new ScorePart("kick", PartRole.Drum, Sounds.Kick with { Tone = 120, ToneEnd = 50, Decay = 0.25f, Click = 0.2f }) { Volume = 0.55f },
                new ScorePart("brush", PartRole.Drum, Sounds.Brush with { Decay = 0.09f }) { Volume = 0.9f, Pan = 0.2f, Reverb = 0.2f },
                new ScorePart("crash", PartRole.Drum, Sounds.Crash) { Volume = 0.35f, Pan = -0.25f, Reverb = 0.2f },
                new ScorePart("bass", PartRole.Bass, new PluckPatch { Attack = 0.012f, Brightness = 0.3f, Sustain = 1f, Damping = 0.42f, BodyCutoff = 1300, Level = 1.4f })
                    { Volume = 0.95f, Octave = 2, Gate = 0.85f },
                new ScorePart("banjo", PartRole.Arpeggio, new PluckPatch { Brightness = 0.95f, Sustain = 0.55f, Damping = 0.08f, PickPosition = 0.07f, BodyCutoff = 10000, Level = 0.5f })
                    { Volume = 1.0f, VoicingFloor = 62, VoicingSize = 3, Pan = -0.35f, Gate = 1.2f, Reverb = 0.2f },
                new ScorePart("chop", PartRole.Chords, new PluckPatch { Brightness = 0.85f, Sustain = 0.3f, Damping = 0.2f, Mute = 0.04f, BodyCutoff = 7000, Level = 0.5f })
                    { Volume = 1.1f, VoicingFloor = 62, VoicingSize = 4, Strum = 0.004f, Gate = 0.4f, Pan = 0.35f, Reverb = 0.15f },
                new ScorePart("guitar", PartRole.Chords, Sounds.Guitar) { Volume = 0.6f, VoicingFloor = 52, VoicingSize = 4, Strum = 0.01f, Gate = 0.9f, Width = 0.4f, Reverb = 0.2f },
                new ScorePart("fiddle", PartRole.Melody, fiddle) { Volume = 0.8f, Octave = 4, Gate = 0.92f, Pan = 0.1f, Reverb = 0.3f },
                new ScorePart("fiddle2", PartRole.Melody, fiddle with { Cutoff = 3000 }) { Volume = 0.35f, Octave = 4, Gate = 0.92f, Pan = -0.2f, Reverb = 0.35f },
            ],
            Arrangement = [intro, a, a, b, banjoBreak, b, high, b, a, outro],
            RoomSize = 0.45f,
        };
    }
}
