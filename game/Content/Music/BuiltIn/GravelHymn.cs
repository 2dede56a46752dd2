/*
 * Builds a swinging blues-rock score. Create writes the sections first, then two patches, an organ
 * and a distorted guitar, and hands everything to a TrackScore. A section's line finds its sound
 * through the part of the same name, so renaming a part means renaming its line in each section
 * that has one. Verse and chorus objects come back several times in Arrangement, and editing one
 * changes all its returns. The form is 4 + 6 x 8 + 4 = 56 bars, about 129 seconds at tempo 104
 * with four beats a bar.
 */
using Assets.Scripts.Content.Music.Composition;
using Assets.Scripts.Content.Music.Synthesis;

namespace Assets.Scripts.Content.Music.BuiltIn;

/// <summary>Heavy, swinging blues-rock in D mixolydian: a Hammond-like organ, crunchy chords, a sliding lead.</summary>
internal static class GravelHymn
{
    public static TrackScore Create()
    {
        // The bass is silent until the closing bar, where End places a short pickup that steps
        // through ,7 back to 1 and into the verse.
        var intro = new ScoreSection("intro", 4, "1 7 4 1")
        {
            ["organ"] = "x---------------",
            ["kick"] = "x.......x.......",
            ["open"] = "..x...x...x...x.",
            ["bass"] = new PatternLine("1 - - - 1 - ,7 1") { Mode = PatternMode.End },
        };
        // Plain 7 is already the lowered seventh of D mixolydian, C natural, both as a chord and
        // in the lead, so it needs no accidental.
        var verse = new ScoreSection("verse", 8, "1 7 4 1")
        {
            ["guitar"] = "x--x--x-x-------",
            ["organ"] = "x---------------",
            ["kick"] = "x.......x.x.....",
            ["snare"] = "....x.......x...",
            ["hat"] = "x.x.x.x.x.x.x.x.",
            ["bass"] = "1 - 1 8 5 - 7 -",
            ["lead"] = "5 - 7 - 5 - 4 3 | 1 - - - . . . . | 4 - 5 - 6 - 5 4 | 3 - 1 - . . . . | " +
                       "5 - 7 - '1 - 7 5 | 4 - - - . . 3 4 | 5 - 4 3 1 - 2 - | 1 - - - . . . .",
        };
        // The last two bars sit on 5M, A major. Its third is C sharp, outside the mode, which is
        // why the seventh lead group rises to #7 and not 7.
        var chorus = new ScoreSection("chorus", 8, "4 1 7 1 4 1 5M 5M")
        {
            ["guitar"] = "x-------x---x---",
            ["organ"] = "x-------x-------",
            ["kick"] = "x...x...x...x...",
            ["snare"] = "....x.......x...",
            ["open"] = "x.x.x.x.x.x.x.x.",
            ["crash"] = new PatternLine("X") { Mode = PatternMode.Once },
            ["bass"] = "1 - 1 - 5 - 8 -",
            ["lead"] = "'1 - - - 6 - '1 - | 5 - - - 3 - 1 - | 7 - - - 5 - 3 - | 3 - - - . . . . | " +
                       "'1 - - - '2 - '1 - | 5 - 6 - 5 - 3 - | 3 - - - 5 - #7 - | '2 - - - - - . .",
        };
        // The four chords go round twice in the eight bars. The lead shows it: bars one and five
        // open on 3 and 6, both notes of the chord on 6, and bars two and six on 2 and 7, both
        // notes of the chord on 7. The fill thickens from one hit a beat to four and leads into
        // the chorus.
        var bridge = new ScoreSection("bridge", 8, "6 7 1 1")
        {
            ["organ"] = "x-------x-------",
            ["guitar"] = "x.......x.......",
            ["kick"] = "x.......x.......",
            ["snare"] = "............x...",
            ["ride"] = "x..x..x.x..x..x.",
            ["bass"] = "1 - - - 5 - - -",
            ["lead"] = "3 - - - 2 - 1 - | 2 - - - - - . . | 3 - - - 2 - 3 - | 5 - - - - - . . | " +
                       "6 - - - 5 - 3 - | 7 - - - - - . . | 5 - 6 - 5 - 3 - | 1 - - - - - . .",
            ["fill"] = new PatternLine("....x...x.x.xxxx") { Mode = PatternMode.End },
        };
        var outro = intro.Copy("outro");
        // Repeats the first half of the verse lead, which fits because intro and verse share the
        // chords 1 7 4 1. The text is a separate copy, so a change to the verse does not reach it.
        outro["lead"] = "5 - 7 - 5 - 4 3 | 1 - - - . . . . | 4 - 5 - 6 - 5 4 | 3 - 1 - . . . .";
        // The second sine lies 12 semitones up and so adds the octave above, much as an organ
        // drawbar does.
        var organ = new SynthPatch
        {
            Wave = Waveform.Sine, Wave2 = Waveform.Sine, Wave2Level = 0.6f, Wave2Semitones = 12, SubLevel = 0.5f,
            Unison = 2, UnisonCents = 6, StereoSpread = 0.5f, Drive = 1.2f, Cutoff = 4000,
            VibratoHz = 6.5f, VibratoCents = 6, VibratoDelay = 0, AmpEnv = new(0.01f, 0.1f, 1f, 0.08f), Level = 0.25f,
        };
        // Serves both the rhythm guitar and the lead. The lead's with expression raises Drive from
        // 3.5 to 5 on a copy, but a value it leaves out, such as Wave, follows any edit made here.
        var crunch = new SynthPatch
        {
            Wave = Waveform.Saw, Wave2 = Waveform.Saw, Wave2Level = 0.6f, Wave2Cents = -8, Drive = 3.5f, Cutoff = 3400,
            AmpEnv = new(0.003f, 0.5f, 0.6f, 0.12f), Level = 0.28f,
        };
        // Only the lead has a Delay amount, so the delay settings below shape that part alone;
        // 0.75 of a beat at tempo 104 is about 0.43 seconds.
        return new TrackScore
        {
            Id = "ba6fee93db38b451ce9bd2610a75ee53",
            Title = "Gravel Hymn",
            Author = "The Rust Parish",
            Genre = MusicGenre.Rock,
            Tempo = 104,
            Key = new MusicKey(2, Scale.Mixolydian),
            Swing = 0.45f,
            Seed = 4404,
            Parts =
            [
                new ScorePart("kick", PartRole.Drum, Sounds.Kick with { Tone = 140, ToneEnd = 50, Decay = 0.3f, Click = 0.45f }) { Volume = 0.8f },
                new ScorePart("snare", PartRole.Drum, Sounds.Snare with { Tone = 175, Decay = 0.22f, Level = 0.9f }) { Volume = 0.8f, Reverb = 0.45f },
                new ScorePart("fill", PartRole.Drum, Sounds.Tom) { Volume = 0.6f, Reverb = 0.3f, Pan = -0.2f },
                new ScorePart("hat", PartRole.Drum, Sounds.ClosedHat) { Volume = 0.85f, Pan = 0.3f },
                new ScorePart("open", PartRole.Drum, Sounds.OpenHat with { Decay = 0.15f }) { Volume = 0.5f, Pan = 0.3f },
                new ScorePart("ride", PartRole.Drum, Sounds.Ride) { Volume = 0.6f, Pan = 0.35f },
                new ScorePart("crash", PartRole.Drum, Sounds.Crash) { Volume = 0.5f, Pan = -0.25f, Reverb = 0.2f },
                new ScorePart("bass", PartRole.Bass, Sounds.SubBass with { Cutoff = 700, Drive = 1f }) { Volume = 0.65f, Octave = 2, Gate = 0.85f },
                new ScorePart("organ", PartRole.Chords, organ) { Volume = 0.3f, VoicingFloor = 57, VoicingSize = 4, Gate = 1f, Reverb = 0.3f },
                new ScorePart("guitar", PartRole.Chords, crunch) { Volume = 0.6f, VoicingFloor = 50, VoicingSize = 3, Gate = 0.9f, Strum = 0.008f, Width = 0.5f, Reverb = 0.2f },
                new ScorePart("lead", PartRole.Melody, crunch with { Drive = 5, Cutoff = 3000, VibratoCents = 30, VibratoHz = 5.2f, VibratoDelay = 0.15f, PitchDrop = -1, PitchDropTime = 0.05f, Level = 0.35f })
                    { Volume = 0.75f, Octave = 4, Gate = 0.95f, Pan = -0.15f, Delay = 0.2f, Reverb = 0.35f },
            ],
            Arrangement = [intro, verse, chorus, verse, chorus, bridge, chorus, outro],
            RoomSize = 0.65f,
            DelayBeats = 0.75f,
            DelayFeedback = 0.3f,
        };
    }
}
