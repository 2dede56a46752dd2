/*
 * Builds the complete score of one 124 BPM electro track as plain data. Create writes the sections
 * first, then the synth patches, and joins both in the returned TrackScore. A section maps part
 * names to patterns, and a pattern finds its sound through the ScorePart of the same name, so the
 * two spellings must agree. A drum string spends sixteen characters on a 4/4 bar; a melody has
 * eight tokens between bar lines, where '-' holds a note and '.' rests. Playing order comes from
 * Arrangement, not from the order of declaration.
 */
using Assets.Scripts.Content.Music.Composition;
using Assets.Scripts.Content.Music.Synthesis;

namespace Assets.Scripts.Content.Music.BuiltIn;

/// <summary>Deep house in A minor: four on the floor, off-beat bass, a pumping supersaw pad, stabs and a plucked hook with echoes.</summary>
internal static class NeonUndertow
{
    public static TrackScore Create()
    {
        // Eight bars, so the sixteen-bar drop plays the tune twice. Digits are scale degrees; a
        // leading ' lifts one by an octave and a leading comma lowers it, as in the fall from 2 to
        // ,7 in bar four. The first literal ends with a bar line so that the joined text keeps its
        // bars apart.
        const string hook = "1 . 5 . 3 . 5 4 | 3 . 1 . 3 . 4 3 | 5 . 3 . 5 . 6 5 | 4 - 2 - ,7 - . . | " +
                            "1 . 5 . 3 . 5 4 | 3 . 1 . 3 . '1 7 | 5 . 3 . 5 . 6 7 | '1 - 7 - 5 - . .";
        var intro = new ScoreSection("intro", 8, "1 6 3 7")
        {
            ["kick"] = "x...x...x...x...",
            ["hat"] = "..x...x...x...x.",
            ["shaker"] = "x.xxx.xxx.xxx.xx",
            ["pad"] = "x---------------",
        };
        // The riser uses End because its note is shorter than the section: it has to finish
        // together with bar eight and lead into the drop, not start in bar one.
        var build = new ScoreSection("build", 8, "1 6 3 7")
        {
            ["kick"] = "x...x...x...x...",
            ["clap"] = "....x.......x...",
            ["hat"] = "..x...x...x...x.",
            ["shaker"] = "x.xxx.xxx.xxx.xx",
            ["bass"] = ". 1 . 1 . 1 . 8",
            ["stab"] = "...x.....x....x.",
            ["pad"] = "x---------------",
            ["riser"] = new PatternLine("x-------------------------------------------------------------") { Mode = PatternMode.End },
        };
        // The hat's 'o' steps sit on the third sixteenth of the beat, exactly where the open line
        // strikes. The crash is Once, so it marks the entry and does not return within the sixteen
        // bars.
        var drop = new ScoreSection("drop", 16, "1 6 3 7")
        {
            ["kick"] = "x...x...x...x...",
            ["clap"] = "....x.......x...",
            ["hat"] = "xxoxxxoxxxoxxxox",
            ["open"] = "..x...x...x...x.",
            ["bass"] = ". 1 . 1 . 1 8 1",
            ["stab"] = "...x.....x....x.",
            ["pad"] = "x---------------",
            ["pluck"] = hook,
            ["crash"] = new PatternLine("X") { Mode = PatternMode.Once },
        };
        // The snare line has 48 steps, or three bars, so End puts it in bars six to eight. Its
        // hits tighten from quarters to eighths to sixteenths and close with a full bar of
        // capitals. With no kick line, nothing triggers ducking here and the pad stops pumping.
        var pause = new ScoreSection("break", 8, "6 7 1 1")
        {
            ["pad"] = "x---------------",
            ["arp"] = new PatternLine("0 1 2 3 2 1 0 1") { Step = 1 },
            ["pluck"] = "3 - - - 1 - - - | 2 - - - ,7 - - - | 1 - - - 3 - - - | 5 - - - - - - -",
            ["snare"] = new PatternLine("x...x...x...x...x.x.x.x.xxxxxxxxXXXXXXXXXXXXXXXX") { Mode = PatternMode.End },
            ["riser"] = new PatternLine("x-------------------------------") { Mode = PatternMode.End },
        };
        var drop2 = drop.Copy("drop2");
        // The arp part has VoicingSize 4, so chord tones 0 to 3 exist and this line uses them all.
        // Eight tokens at Step 1 last eight sixteenths, which fits the figure twice into a bar.
        drop2["arp"] = new PatternLine("0 1 2 3 2 1 0 1") { Step = 1 };
        var outro = intro.Copy("outro");
        outro["clap"] = "....x.......x...";
        outro["bass"] = ". 1 . 1 . 1 . 8";

        var supersaw = Sounds.Pad with { Unison = 3, UnisonCents = 22, StereoSpread = 0.8f, Cutoff = 2200, AmpEnv = new(0.05f, 0.5f, 0.9f, 0.4f), Level = 0.35f };
        // The filter envelope lifts the cutoff by up to 3.2 octaves, from 700 Hz to about 6400 Hz,
        // and drops most of the way back in 0.16 s; that fall is the pluck. The stab and arp parts
        // derive from this patch too, so a change here reaches them unless they override the
        // value.
        var pluck = new SynthPatch
        {
            Wave = Waveform.Saw, Wave2 = Waveform.Square, Wave2Level = 0.4f, Wave2Semitones = 12, Cutoff = 700, Resonance = 1.3f,
            FilterEnvOctaves = 3.2f, FilterEnv = new(0.001f, 0.16f, 0.1f, 0.1f), AmpEnv = new(0.002f, 0.35f, 0.2f, 0.15f), Level = 0.5f,
        };
        // The filter climbs for 8 s, slightly more than four bars (7.7 s at this tempo), from 300
        // Hz towards 300 × 2^5 = 9600 Hz. A note released earlier stops short of that top.
        var riser = new SynthPatch
        {
            Wave = Waveform.Saw, NoiseLevel = 1.2f, Filter = FilterMode.BandPass, Cutoff = 300, Resonance = 2, FilterEnvOctaves = 5,
            FilterEnv = new(8f, 0.1f, 1f, 0.2f), AmpEnv = new(6f, 0.1f, 1f, 0.05f), Level = 0.25f,
        };
        // Key 9 counts semitones above C, which gives A. The arrangement totals 64 bars, or 256
        // beats, about 124 s. The kick triggers ducking and a part's Duck sets how deeply it dips;
        // the 0.12 s release lets levels recover well before the next kick, 0.48 s later. The
        // 0.75-beat delay is three sixteenths, about 0.36 s.
        return new TrackScore
        {
            Id = "69acd3385b29f974eaf5b57e184dee74",
            Title = "Neon Undertow",
            Author = "Sable Circuit",
            Genre = MusicGenre.Electro,
            Tempo = 124,
            Key = new MusicKey(9, Scale.Minor),
            Seed = 9909,
            Parts =
            [
                new ScorePart("kick", PartRole.Drum, Sounds.Kick with { Tone = 160, ToneEnd = 46, Decay = 0.32f, Click = 0.3f, Drive = 0.8f }) { Volume = 0.6f, TriggersDucking = true },
                new ScorePart("clap", PartRole.Drum, Sounds.Clap) { Volume = 0.75f, Reverb = 0.35f },
                new ScorePart("snare", PartRole.Drum, Sounds.Snare with { Decay = 0.12f }) { Volume = 0.55f, Reverb = 0.4f },
                new ScorePart("hat", PartRole.Drum, Sounds.ClosedHat with { Decay = 0.025f }) { Volume = 0.35f, Pan = 0.25f },
                new ScorePart("open", PartRole.Drum, Sounds.OpenHat) { Volume = 0.4f, Pan = -0.2f },
                new ScorePart("shaker", PartRole.Drum, Sounds.Shaker) { Volume = 0.35f, Pan = 0.35f },
                new ScorePart("crash", PartRole.Drum, Sounds.Crash) { Volume = 0.4f, Reverb = 0.3f },
                new ScorePart("bass", PartRole.Bass, Sounds.SubBass with { Wave = Waveform.Saw, Cutoff = 420, Resonance = 1.5f, FilterEnvOctaves = 2.2f })
                    { Volume = 0.75f, Octave = 2, Gate = 0.7f, Duck = 0.3f },
                new ScorePart("pad", PartRole.Chords, supersaw) { Volume = 0.45f, VoicingFloor = 57, VoicingSize = 4, Gate = 1.02f, Reverb = 0.35f, Duck = 0.8f },
                new ScorePart("stab", PartRole.Chords, pluck with { Cutoff = 1200, FilterEnvOctaves = 2 }) { Volume = 0.5f, VoicingFloor = 60, VoicingSize = 3, Gate = 0.5f, Width = 0.5f, Reverb = 0.3f, Delay = 0.2f, Duck = 0.5f },
                new ScorePart("arp", PartRole.Arpeggio, pluck with { Level = 0.35f }) { Volume = 0.4f, VoicingFloor = 69, VoicingSize = 4, Gate = 0.6f, Pan = -0.3f, Delay = 0.35f, Duck = 0.5f },
                new ScorePart("pluck", PartRole.Melody, pluck) { Volume = 1.0f, Octave = 5, Gate = 0.8f, Delay = 0.35f, Reverb = 0.25f, Duck = 0.3f },
                new ScorePart("riser", PartRole.Chords, riser) { Volume = 0.5f, VoicingFloor = 57, VoicingSize = 3, Gate = 1, Reverb = 0.4f },
            ],
            Arrangement = [intro, build, drop, pause, drop2, outro],
            RoomSize = 0.6f,
            DelayBeats = 0.75f,
            DelayFeedback = 0.42f,
            DuckRelease = 0.12f,
        };
    }
}
