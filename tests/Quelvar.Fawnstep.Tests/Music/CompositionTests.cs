/*
 * Tests the path from written music to timed notes: keys turn scale degrees into semitones, chord
 * tokens are parsed against a key, and the arranger plans a score into notes with start frames.
 * The arranger tests vary one short score and set Looseness to 0 wherever exact starts are
 * compared.
 */
using Assets.Scripts.Content.Music.Composition;
using Assets.Scripts.Content.Music.Synthesis;

namespace Quelvar.Fawnstep.Tests.Music;

public sealed class CompositionTests
{
    /// <summary>
    /// A token is a degree, optionally lowered by b, then a suffix: 27 is degree 2 with a seventh,
    /// not degree 27. Roots count from the tonic, so the Mixolydian row gives 10 although its tonic
    /// is 2. Tones count from the chord's root.
    /// </summary>
    [Theory]
    [InlineData(0, "Major", "1", 0, new[] { 0, 4, 7 })]
    [InlineData(0, "Major", "6", 9, new[] { 0, 3, 7 })]
    [InlineData(0, "Major", "7", 11, new[] { 0, 3, 6 })]
    [InlineData(0, "Major", "b7", 10, new[] { 0, 4, 7 })]
    [InlineData(0, "Major", "27", 2, new[] { 0, 3, 7, 10 })]
    [InlineData(0, "Major", "17", 0, new[] { 0, 4, 7, 11 })]
    [InlineData(0, "Major", "4s", 5, new[] { 0, 5, 7 })]
    [InlineData(0, "Minor", "5", 7, new[] { 0, 3, 7 })]
    [InlineData(0, "Minor", "5M", 7, new[] { 0, 4, 7 })]
    [InlineData(2, "Mixolydian", "7", 10, new[] { 0, 4, 7 })]
    public void Chords_are_read_from_scale_degrees(int tonic, string scale, string token, int root, int[] tones)
    {
        var chord = Chord.Parse(token, new MusicKey(tonic, Enum.Parse<Scale>(scale)));
        Assert.Equal(root, chord.Root);
        Assert.Equal(tones, chord.Tones);
    }

    [Theory]
    [InlineData("x")]
    [InlineData("9q")]
    [InlineData("1z")]
    public void A_bad_chord_says_what_is_wrong(string token) =>
        Assert.Throws<FormatException>(() => Chord.Parse(token, new MusicKey(0, Scale.Major)));

    [Fact]
    public void Degrees_beyond_the_octave_climb_and_fall_by_octaves()
    {
        var key = new MusicKey(0, Scale.Major);
        // Degree 1 is the tonic, so 8 is an octave up, 10 is 12 + 4 = 16, and 0 is the seventh
        // degree an octave down, 11 - 12 = -1.
        Assert.Equal(12, key.Semitones(8));
        Assert.Equal(16, key.Semitones(10));
        Assert.Equal(-1, key.Semitones(0));
        Assert.Equal("E♭ major", new MusicKey(3, Scale.Major).Name);
    }

    [Fact]
    public void Notes_land_on_their_steps_with_their_lengths_pitches_and_the_loop_length()
    {
        var plan = Arranger.Plan(ShortScores.Sustained() with { Parts = ShortScores.Sustained().Parts.Select(p => p with { Looseness = 0 }).ToArray() }, 48000);
        // One step is an eighth of a second, 6000 frames at this rate. With 16 steps to a bar, the
        // two bars loop after 192000 frames.
        const int step = 48000 / 8;

        Assert.Equal(2 * 16 * step, plan.LoopLength);
        var kick = plan.Parts.Single(p => p.Name == "kick").Notes;
        Assert.Equal(new[] { 0, 4, 8, 12, 16, 20, 24, 28 }.Select(s => s * step), kick.Select(n => n.Start));
        var lead = plan.Parts.Single(p => p.Name == "lead").Notes;
        Assert.Equal(new[] { 60f, 62, 64, 67, 67, 64, 62, 60, 67 }, lead.Select(n => n.Pitch));
        // The fourth lead note spans 10 steps and sounds for 85% of them: 60000 × 0.85 = 51000
        // frames.
        Assert.Equal((int)(10 * step * 0.85f), lead[3].Length);
        var pad = plan.Parts.Single(p => p.Name == "pad").Notes;
        // Sorting leaves the order of notes within a chord open; only the four pitches of each
        // chord matter.
        Assert.Equal(new[] { 55f, 60, 64, 67 }, pad.Take(4).Select(n => n.Pitch).Order());
        Assert.Equal(new[] { 55f, 59, 62, 67 }, pad.Skip(4).Select(n => n.Pitch).Order());
    }

    [Fact]
    public void Once_and_end_lines_play_a_single_time_at_the_start_or_the_end()
    {
        var score = ShortScores.Sustained() with
        {
            Parts = [new ScorePart("kick", PartRole.Drum, new DrumSound(DrumKind.Kick)) { Looseness = 0 }],
            Arrangement =
            [
                new ScoreSection("a", 2, "1") { ["kick"] = new PatternLine("xx") { Mode = PatternMode.Once } },
                new ScoreSection("b", 2, "1") { ["kick"] = new PatternLine("xx") { Mode = PatternMode.End } },
            ],
        };
        // Converts frames back to steps. 44100 / 8 truncates to 5512, but the drift is half a
        // frame per step, too little by step 63 to change the whole number.
        var starts = Arranger.Plan(score, 44100).Parts[0].Notes.Select(n => n.Start / (44100 / 8));
        // Each section has 32 steps. Once fills the first two of section a; End fills the last two
        // of section b, which runs from 32 to 63.
        Assert.Equal(new[] { 0, 1, 62, 63 }, starts);
    }

    [Fact]
    public void Swing_pushes_the_off_beat_eighths_late()
    {
        var score = ShortScores.Sustained() with
        {
            Swing = 1,
            Parts = [new ScorePart("kick", PartRole.Drum, new DrumSound(DrumKind.Kick)) { Looseness = 0 }],
            Arrangement = [new ScoreSection("a", 1, "1") { ["kick"] = "x.x." }],
        };
        var starts = Arranger.Plan(score, 48000).Parts[0].Notes.Select(n => n.Start).Take(2);
        // Without swing the second hit, on step 2, would start at 12000. Full swing moves it to
        // 16000, two thirds of the 24000-frame beat.
        Assert.Equal(new[] { 0, 16000 }, starts);
    }

    [Fact]
    public void A_line_for_a_part_the_score_lacks_is_an_error_naming_both()
    {
        // The arrangement names a part missing from the score's own list, and planning must throw
        // instead of dropping the line.
        var score = ShortScores.Sustained() with { Arrangement = [new ScoreSection("verse", 1, "1") { ["tuba"] = "x" }] };
        var error = Assert.Throws<InvalidOperationException>(() => Arranger.Plan(score, 44100));
        Assert.Contains("'verse'", error.Message);
        Assert.Contains("'tuba'", error.Message);
    }
}
