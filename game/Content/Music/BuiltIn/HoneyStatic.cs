/*
 * Builds a slow, half-time pop score. Create writes four sections, derives a fuller last chorus
 * from the chorus, shapes a whistle patch and returns them as a TrackScore. Lines and parts meet
 * by name: the "keys" line of a section is played by the "keys" part with its sound, volume and
 * voicing. The last chorus has to be copied once the chorus is complete, since it relies on the
 * lines already there. The form runs 4 + 8 + 8 + 4 + 8 + 8 + 8 = 48 bars, about 125 seconds at
 * tempo 92 with four beats a bar.
 */
using Assets.Scripts.Content.Music.Composition;
using Assets.Scripts.Content.Music.Synthesis;

namespace Assets.Scripts.Content.Music.BuiltIn;

/// <summary>Laid-back half-time pop in F major: seventh chords on an electric piano, a whistled tune, a deep soft kick.</summary>
internal static class HoneyStatic
{
    public static TrackScore Create()
    {
        // In each chord the first digit is the degree and the second adds the seventh, so 47 in F
        // major holds 4, 6, 1 and 3. The roots walk down from 4 to 1, as they do in the verse.
        var intro = new ScoreSection("intro", 4, "47 37 27 17")
        {
            ["keys"] = "x-----x---x-----",
            ["shaker"] = "..x...x...x...xx",
            ["kick"] = new PatternLine("x.......") { Mode = PatternMode.End },
        };
        // The single snare hit on step nine of sixteen, beat three, makes the half-time feel. The
        // tune leans on the sevenths: bar one opens on 3 over 47 and bar two on 2 over 37.
        var verse = new ScoreSection("verse", 8, "47 37 27 17")
        {
            ["keys"] = "x-----x---x-----",
            ["kick"] = "x.......x.x.....",
            ["snare"] = "........x.......",
            ["hat"] = "x.x.x.x.x.x.x.xo",
            ["bass"] = "1 - . . 1 - . 5",
            ["lead"] = "3 - 5 - 6 - 5 3 | 2 - - - . . 1 2 | 3 - 2 1 ,6 - 1 - | 1 - - - . . . . | " +
                       "3 - 5 - 6 - '1 6 | 5 - - - . . 3 5 | 6 - 5 3 2 - 3 - | 1 - - - . . . .",
        };
        var chorus = new ScoreSection("chorus", 8, "17 67 27 57")
        {
            ["keys"] = "x-----x---x---x-",
            ["pad"] = "x---------------",
            ["kick"] = "x...x...x.x.x...",
            ["snare"] = "........x.......",
            ["hat"] = "x.x.x.x.x.x.x.x.",
            ["open"] = "......x.......x.",
            ["bass"] = "1 - . . 1 - 8 5",
            ["bell"] = new PatternLine("'0 . 2 . 1 . 2 .") { Step = 2 },
            ["lead"] = "'1 - 7 '1 6 - 5 - | 6 - 5 3 5 - - - | 4 - 3 4 6 - 5 4 | 3 - 2 - 2 - . . | " +
                       "'1 - 7 '1 6 - 5 - | 6 - '1 - '2 - '1 - | 6 - 5 4 3 - 2 3 | 1 - - - . . . .",
        };
        // The bell reaches index 3, the fourth chord note, which these seventh chords supply. Its
        // six tokens of two steps span twelve steps, not sixteen, so the figure does not line up
        // with the bar.
        var pause = new ScoreSection("pause", 4, "47 57 37 67")
        {
            ["keys"] = "x-------x-------",
            ["bass"] = "1 - - - - - - -",
            ["kick"] = "x...............",
            ["shaker"] = "..x...x...x...x.",
            ["bell"] = new PatternLine("0 1 2 3 2 1") { Step = 2 },
        };
        // The plain chorus is played twice before this one, so the crash and harmony go on a copy.
        var last = chorus.Copy("last");
        last["crash"] = new PatternLine("X") { Mode = PatternMode.Once };
        // Moves in the same rhythm as the chorus lead, token by token, and stays below it until
        // both meet on 1 in the last bar. A change to that lead's rhythm must be made here as
        // well.
        last["harmony"] = "3 - 3 3 1 - 1 - | 3 - 3 1 3 - - - | 2 - 1 2 4 - 3 2 | 1 - ,7 - ,7 - . . | " +
                          "5 - 5 5 4 - 3 - | 4 - 6 - 7 - 6 - | 4 - 3 2 1 - ,7 1 | 1 - - - . . . .";
        var whistle = new SynthPatch
        {
            Wave = Waveform.Sine, Wave2 = Waveform.Triangle, Wave2Level = 0.25f, NoiseLevel = 0.04f, Cutoff = 5000,
            VibratoHz = 5.8f, VibratoCents = 22, VibratoDelay = 0.12f, AmpEnv = new(0.04f, 0.2f, 0.8f, 0.12f), Level = 0.55f,
        };
        // Ducking needs both ends: the kick alone has TriggersDucking, while bass and pad carry a
        // Duck amount. Without the kick's flag those amounts would have no trigger.
        return new TrackScore
        {
            Id = "375eda09e11881d2c9791a824ff4da1e",
            Title = "Honey Static",
            Author = "Marlo and the Quiet Hours",
            Genre = MusicGenre.Pop,
            Tempo = 92,
            Key = new MusicKey(5, Scale.Major),
            Swing = 0.25f,
            Seed = 2202,
            Parts =
            [
                new ScorePart("kick", PartRole.Drum, Sounds.Kick with { Tone = 120, ToneEnd = 44, Decay = 0.42f, Click = 0.15f }) { Volume = 0.75f, TriggersDucking = true },
                new ScorePart("snare", PartRole.Drum, Sounds.Snare with { Tone = 170, Decay = 0.2f }) { Volume = 1.0f, Reverb = 0.4f },
                new ScorePart("hat", PartRole.Drum, Sounds.ClosedHat with { Decay = 0.03f }) { Volume = 0.5f, Pan = 0.3f },
                new ScorePart("open", PartRole.Drum, Sounds.OpenHat) { Volume = 0.3f, Pan = 0.3f },
                new ScorePart("shaker", PartRole.Drum, Sounds.Shaker) { Volume = 0.45f, Pan = -0.3f },
                new ScorePart("crash", PartRole.Drum, Sounds.Crash) { Volume = 0.45f, Pan = -0.2f, Reverb = 0.2f },
                new ScorePart("bass", PartRole.Bass, Sounds.SubBass with { Cutoff = 380, SubLevel = 0.9f }) { Volume = 0.55f, Octave = 2, Gate = 0.7f, Duck = 0.45f },
                new ScorePart("keys", PartRole.Chords, Sounds.ElectricPiano) { Volume = 0.5f, VoicingFloor = 53, VoicingSize = 4, Width = 0.4f, Gate = 0.95f, Reverb = 0.35f },
                new ScorePart("pad", PartRole.Chords, Sounds.Pad with { Cutoff = 1300 }) { Volume = 0.35f, VoicingFloor = 60, VoicingSize = 4, Gate = 1.02f, Reverb = 0.5f, Duck = 0.4f },
                new ScorePart("bell", PartRole.Arpeggio, Sounds.Bell) { Volume = 0.3f, VoicingFloor = 72, Pan = 0.35f, Delay = 0.4f, Reverb = 0.3f },
                new ScorePart("lead", PartRole.Melody, whistle) { Volume = 0.65f, Octave = 5, Gate = 0.92f, Delay = 0.25f, Reverb = 0.4f },
                new ScorePart("harmony", PartRole.Melody, whistle with { Level = 0.4f }) { Volume = 0.5f, Octave = 5, Gate = 0.92f, Pan = -0.35f, Reverb = 0.4f },
            ],
            Arrangement = [intro, verse, chorus, pause, verse, chorus, last],
            RoomSize = 0.7f,
            DelayBeats = 0.5f,
            DelayFeedback = 0.3f,
            DuckRelease = 0.16f,
        };
    }
}
