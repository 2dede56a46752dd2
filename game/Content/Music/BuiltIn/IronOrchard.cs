/*
 * Builds a hard rock score around one distorted guitar patch. Create writes the sections, cuts a
 * shorter outro from the intro, and derives the muted, riff and lead guitars from that patch. The
 * finished TrackScore joins section lines to parts of the same name and lists the sections in
 * playing order. One chorus object is heard three times and one verse object twice, so an edit to
 * either is heard at each return. The form is 7 x 8 + 4 = 60 bars, 100 seconds at tempo 144 with
 * four beats a bar.
 */
using Assets.Scripts.Content.Music.Composition;
using Assets.Scripts.Content.Music.Synthesis;

namespace Assets.Scripts.Content.Music.BuiltIn;

/// <summary>Driving hard rock in E minor: palm-muted power chords, a pentatonic riff, a snare on two and four.</summary>
internal static class IronOrchard
{
    public static TrackScore Create()
    {
        // A two-bar figure on 1, 3, 4, 5 and 7, the minor pentatonic, so it fits evenly into the
        // eight bars of the intro and the four of the outro.
        const string riff = "1 . 1 3 . 1 4 . | 5 . 4 3 1 - ,7 -";
        // The kick line has 48 steps, three bars: two with a hit on each beat, then half a bar on
        // every second step and half on every step. End sets this build-up against the start of
        // the verse.
        var intro = new ScoreSection("intro", 8, "1 1 6 7")
        {
            ["riff"] = riff,
            ["kick"] = new PatternLine("x...x...x...x...x...x...x...x...x.x.x.x.xxxxXXXX") { Mode = PatternMode.End },
            ["hat"] = "x.x.x.x.x.x.x.x.",
        };
        // Chug, hat and bass all strike the same eight steps of the bar, so a change to one
        // loosens the drive unless the others follow.
        var verse = new ScoreSection("verse", 8, "1 1 6 7")
        {
            ["chug"] = "x.x.x.x.x.x.x.x.",
            ["crash"] = new PatternLine("X") { Mode = PatternMode.Once },
            ["kick"] = "x.....x.x.x.....",
            ["snare"] = "....x.......x...",
            ["hat"] = "x.x.x.x.x.x.x.x.",
            ["bass"] = "1 1 1 1 1 1 1 1",
            ["lead"] = "5 - - - 4 - 3 - | 4 - 3 - 1 - - - | 3 - - - 4 - 3 - | 7 - 5 - 4 - - - | " +
                       "5 - - - 4 - 3 - | 4 - 3 - 1 - 3 - | 4 - - - 3 - 1 - | '1 - - - - - . .",
        };
        // Long power chords replace the muted chug and the ride replaces the hat, which opens the
        // sound up. Once keeps the crash to the first bar.
        var chorus = new ScoreSection("chorus", 8, "6 7 1 1")
        {
            ["power"] = "x-------x---x---",
            ["kick"] = "x...x.x.x...x.x.",
            ["snare"] = "....x.......x...",
            ["ride"] = "x.x.x.x.x.x.x.x.",
            ["crash"] = new PatternLine("X") { Mode = PatternMode.Once },
            ["bass"] = "1 1 1 1 1 1 8 1",
            ["lead"] = "'1 - - - 7 - - - | 5 - - - 4 - 5 - | 3 - 4 - 5 - 7 - | 5 - - - - - . . | " +
                       "'1 - - - 7 - - - | '3 - - - '2 - '1 - | 7 - '1 - 7 - 5 - | 5 - - - - - . .",
        };
        // The lead has 64 tokens at Step 1, four bars of sixteen, or one pass over the four chords
        // 4 6 7 1. The section is eight bars long, so it holds two such passes.
        var solo = new ScoreSection("solo", 8, "4 6 7 1")
        {
            ["power"] = "x-------x-------",
            ["kick"] = "x.x...x.x.x...x.",
            ["snare"] = "....x.......x...",
            ["hat"] = "x.x.x.x.x.x.x.x.",
            ["bass"] = "1 1 1 1 5 5 8 8",
            ["lead"] = new PatternLine("1 3 4 5 7 5 4 3 1 3 4 5 7 - - - 3 4 5 7 '1 7 5 4 3 4 5 7 '1 - - - " +
                                       "4 5 7 '1 '3 '1 7 5 4 5 7 '1 '3 - - - '1 7 5 4 3 1 3 4 5 4 3 1 ,7 - - -") { Step = 1 },
            ["crash"] = new PatternLine("X") { Mode = PatternMode.Once },
        };
        // The second argument shortens the copy from the intro's eight bars to four, still a full
        // round of its four chords.
        var outro = intro.Copy("outro", 4);
        // Replaces the three-bar build-up copied from the intro with a steady beat; the snare roll
        // below does the building in the last bar instead.
        outro["kick"] = "x...x...x...x...";
        outro["snare"] = new PatternLine("x.x.x.x.xxxxXXXX") { Mode = PatternMode.End };
        outro["crash"] = null;
        // Base of the chug, power, riff and lead parts. Power takes it unchanged and the others
        // override a few values, so an edit here reaches each guitar unless its with expression
        // sets the same value.
        var crunch = new SynthPatch
        {
            Wave = Waveform.Saw, Wave2 = Waveform.Square, Wave2Level = 0.5f, Wave2Cents = 9, Drive = 6, Cutoff = 2600,
            Resonance = 0.9f, AmpEnv = new(0.002f, 0.2f, 0.85f, 0.08f), Level = 0.3f,
        };
        // Chug and power have VoicingSize 2, since thicker chords blur under this much Drive. The
        // lead alone uses the delay: 0.75 of a beat at tempo 144 is about 0.31 seconds.
        return new TrackScore
        {
            Id = "468764203ba55771caf95d381cfa1e5b",
            Title = "Iron Orchard",
            Author = "Ashgrove Engine",
            Genre = MusicGenre.Rock,
            Tempo = 144,
            Key = new MusicKey(4, Scale.Minor),
            Seed = 3303,
            Parts =
            [
                new ScorePart("kick", PartRole.Drum, Sounds.Kick with { Tone = 170, ToneEnd = 55, Decay = 0.22f, Click = 0.6f }) { Volume = 0.8f },
                new ScorePart("snare", PartRole.Drum, Sounds.Snare with { Tone = 200, Decay = 0.18f, Noise = 0.65f, Level = 0.9f }) { Volume = 0.8f, Reverb = 0.35f },
                new ScorePart("hat", PartRole.Drum, Sounds.ClosedHat) { Volume = 0.55f, Pan = 0.3f },
                new ScorePart("ride", PartRole.Drum, Sounds.Ride) { Volume = 0.4f, Pan = 0.35f },
                new ScorePart("crash", PartRole.Drum, Sounds.Crash with { Decay = 1.4f }) { Volume = 0.55f, Pan = -0.25f, Reverb = 0.2f },
                new ScorePart("bass", PartRole.Bass, Sounds.SubBass with { Wave = Waveform.Saw, SubLevel = 0.4f, Cutoff = 900, Drive = 1.5f }) { Volume = 0.6f, Octave = 1, Gate = 0.8f },
                new ScorePart("chug", PartRole.Chords, crunch with { AmpEnv = new(0.002f, 0.08f, 0.3f, 0.05f), Cutoff = 1800 }) { Volume = 1.0f, VoicingFloor = 40, VoicingSize = 2, Gate = 0.5f, Width = 0.5f },
                new ScorePart("power", PartRole.Chords, crunch) { Volume = 0.45f, VoicingFloor = 40, VoicingSize = 2, Gate = 0.97f, Width = 0.6f, Reverb = 0.15f },
                new ScorePart("riff", PartRole.Melody, crunch with { Cutoff = 2200 }) { Volume = 0.9f, Octave = 3, Gate = 0.8f, Reverb = 0.1f },
                new ScorePart("lead", PartRole.Melody, crunch with { Drive = 9, Cutoff = 3200, VibratoCents = 25, VibratoHz = 6, VibratoDelay = 0.2f, Level = 0.35f })
                    { Volume = 0.55f, Octave = 4, Gate = 0.95f, Pan = 0.15f, Delay = 0.2f, Reverb = 0.3f },
            ],
            Arrangement = [intro, verse, chorus, verse, chorus, solo, chorus, outro],
            RoomSize = 0.45f,
            DelayBeats = 0.75f,
            DelayFeedback = 0.25f,
        };
    }
}
