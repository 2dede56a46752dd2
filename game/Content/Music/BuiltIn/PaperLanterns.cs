/*
 * Assembles a 112 BPM pop song in E♭ major from named sections and a list of instrument parts.
 * Create fills the basic sections, derives verse2, finale and outro from them with Copy, and then
 * lists the playing order in Arrangement. A line is tied to its instrument by name alone, so
 * renaming a part means renaming its key in the sections as well. The lift and chorus objects each
 * appear twice in the arrangement, so an edit to one of them is heard in both places.
 */
using Assets.Scripts.Content.Music.Composition;
using Assets.Scripts.Content.Music.Synthesis;

namespace Assets.Scripts.Content.Music.BuiltIn;

/// <summary>Bright piano pop in E♭ major: a syncopated piano, a singing square lead, four-on-the-floor choruses.</summary>
internal static class PaperLanterns
{
    public static TrackScore Create()
    {
        // The piano's hits are 3, 3, 4, 3 and 3 sixteenths apart, which adds up to the sixteen of
        // a bar and gives the syncopation. The bass line is one bar long, so End holds it back
        // until bar four, as an entry into the verse.
        var intro = new ScoreSection("intro", 4, "1 5 6 4")
        {
            ["piano"] = "x--x--x---x--x--",
            ["kick"] = "x...............",
            ["shaker"] = "..x...x...x...x.",
            ["bass"] = new PatternLine("1 - - - - - - -") { Mode = PatternMode.End },
        };
        // The four chords go round twice under an eight-bar melody. Its last bar rests and then
        // plays 5 6 as a pickup into whatever section follows.
        var verse = new ScoreSection("verse", 8, "6 4 1 5")
        {
            ["piano"] = "x--x--x---x--x--",
            ["kick"] = "x.......x.x.....",
            ["clap"] = "....x.......x...",
            ["hat"] = "x.o.x.o.x.o.x.oo",
            ["bass"] = "1 - . 1 1 - 5 -",
            ["lead"] = "3 . 3 4 3 - 1 - | 1 . 1 2 1 - ,6 - | 3 . 3 4 5 - 3 - | 2 - - - . . . . | " +
                       "3 . 3 4 3 - 1 - | 1 . 1 2 3 - 4 3 | 2 - 1 - 2 - 3 - | 2 - - - . . 5 6",
        };
        // The chords stop on 5 instead of returning home, which leaves the tension for the chorus
        // to resolve on 1. The snare pattern is a single bar, so End makes it a fill in bar four
        // that doubles its speed halfway through.
        var lift = new ScoreSection("lift", 4, "4 5 6 5")
        {
            ["piano"] = "x-x-x-x-x-x-x-x-",
            ["kick"] = "x...x...x...x...",
            ["clap"] = "....x.......x...",
            ["hat"] = "x.x.x.x.x.x.x.x.",
            ["snare"] = new PatternLine("x.x.x.x.xxxxXXXX") { Mode = PatternMode.End },
            ["bass"] = "1 1 1 1 1 1 1 1",
            ["pad"] = "x---------------",
            ["lead"] = "1 - 2 - 3 - 4 - | 5 - 4 - 3 - 2 - | 3 - 4 - 5 - 6 - | 5 - - - - - . .",
        };
        // The arp's Step of 1 makes its eight tokens sixteenths, so the figure passes twice in a
        // bar while the lead moves in eighths. The arp part sets no VoicingSize; its lines stay on
        // chord tones 0 to 2 and reach higher with the octave mark.
        var chorus = new ScoreSection("chorus", 8, "1 5 6 4")
        {
            ["piano"] = "x--x--x---x--x--",
            ["kick"] = "x...x...x...x...",
            ["clap"] = "....x.......x...",
            ["hat"] = "x.o.x.o.x.o.x.o.",
            ["open"] = "..x...x...x...x.",
            ["crash"] = new PatternLine("X") { Mode = PatternMode.Once },
            ["bass"] = "1 1 8 1 1 1 8 1",
            ["pad"] = "x---------------",
            ["arp"] = new PatternLine("0 1 2 1 '0 2 1 2") { Step = 1 },
            ["lead"] = "5 - 5 6 5 - 3 - | 2 - 2 3 4 - 3 2 | 3 - 3 4 5 - '1 - | 6 - 5 - 3 - 1 - | " +
                       "5 - 5 6 5 - 3 - | 2 - 2 3 4 - 5 - | 6 - 5 - 3 - 5 - | 1 - - - . . . .",
        };
        // Six arp tokens at Step 2 last twelve sixteenths, three beats against a bar of four, so
        // the figure and the bar do not end together.
        var pause = new ScoreSection("pause", 4, "6 4 1 5")
        {
            ["piano"] = "x-------x-------",
            ["pad"] = "x---------------",
            ["kick"] = "x.......x.......",
            ["shaker"] = "..x...x...x...x.",
            ["bass"] = "1 - - - - - - -",
            ["arp"] = new PatternLine("0 1 2 '0 2 1") { Step = 2 },
        };
        var verse2 = verse.Copy("verse2");
        verse2["arp"] = new PatternLine("0 . 2 . 1 . 2 .") { Step = 1 };
        var finale = chorus.Copy("finale");
        // Both lead parts use Octave 4, so the ' marks are what carry this second voice above the
        // first. It opens a sixth higher, '3 over 5 and 7 over 2, and must be changed along with
        // the chorus lead to stay in harmony.
        finale["lead2"] = "'3 - '3 '4 '3 - '1 - | 7 - 7 '1 '2 - '1 7 | '1 - '1 '2 '3 - '5 - | '3 - '2 - '1 - 5 - | " +
                          "'3 - '3 '4 '3 - '1 - | 7 - 7 '1 '2 - '3 - | '4 - '3 - '1 - '3 - | 5 - - - . . . .";
        var outro = intro.Copy("outro");
        outro["pad"] = "x---------------";
        // Replaces the intro's End line with a plain pattern, so the bass now sounds in all four
        // bars and not just the last.
        outro["bass"] = "1 - - - - - - -";

        // Key 3 is three semitones above C, hence E♭. The arrangement adds up to 60 bars, or 240
        // beats, about 129 s. The 0.75-beat delay comes to 0.40 s. The pad's Gate of 1.02 holds a
        // chord slightly past its slot so that neighbours overlap without a gap.
        return new TrackScore
        {
            Id = "db7d107ddc2b848895b69c7bee82287f",
            Title = "Paper Lanterns",
            Author = "Juniper Vale",
            Genre = MusicGenre.Pop,
            Tempo = 112,
            Key = new MusicKey(3, Scale.Major),
            Seed = 1101,
            Parts =
            [
                new ScorePart("kick", PartRole.Drum, Sounds.Kick) { Volume = 0.8f, TriggersDucking = true },
                new ScorePart("clap", PartRole.Drum, Sounds.Clap) { Volume = 0.8f, Reverb = 0.35f },
                new ScorePart("snare", PartRole.Drum, Sounds.Snare) { Volume = 0.45f, Reverb = 0.3f },
                new ScorePart("hat", PartRole.Drum, Sounds.ClosedHat) { Volume = 0.6f, Pan = 0.25f },
                new ScorePart("open", PartRole.Drum, Sounds.OpenHat) { Volume = 0.45f, Pan = 0.25f },
                new ScorePart("crash", PartRole.Drum, Sounds.Crash) { Volume = 0.4f, Pan = -0.2f, Reverb = 0.2f },
                new ScorePart("shaker", PartRole.Drum, Sounds.Shaker) { Volume = 0.35f, Pan = -0.3f },
                new ScorePart("bass", PartRole.Bass, Sounds.SubBass) { Volume = 0.6f, Octave = 2, Gate = 0.8f, Duck = 0.3f },
                new ScorePart("piano", PartRole.Chords, Sounds.Piano) { Volume = 0.38f, VoicingFloor = 55, VoicingSize = 4, Width = 0.3f, Gate = 0.95f, Reverb = 0.3f },
                new ScorePart("pad", PartRole.Chords, Sounds.Pad) { Volume = 0.3f, VoicingFloor = 60, VoicingSize = 4, Gate = 1.02f, Reverb = 0.4f, Duck = 0.5f },
                new ScorePart("arp", PartRole.Arpeggio, new PluckPatch { Brightness = 0.8f, Sustain = 0.7f, Damping = 0.15f, Level = 0.5f })
                    { Volume = 1.0f, VoicingFloor = 67, Pan = -0.35f, Delay = 0.35f, Reverb = 0.2f },
                new ScorePart("lead", PartRole.Melody, Sounds.Lead) { Volume = 0.7f, Octave = 4, Gate = 0.9f, Delay = 0.2f, Reverb = 0.25f },
                new ScorePart("lead2", PartRole.Melody, Sounds.Lead with { Wave = Waveform.Triangle, Wave2Level = 0.2f, Level = 0.3f })
                    { Volume = 0.6f, Octave = 4, Gate = 0.9f, Pan = 0.3f, Delay = 0.2f, Reverb = 0.3f },
            ],
            Arrangement = [intro, verse, lift, chorus, pause, verse2, lift, chorus, finale, outro],
            RoomSize = 0.55f,
            DelayBeats = 0.75f,
        };
    }
}
