using Assets.Scripts.Content.Music;
using Assets.Scripts.Content.Music.BuiltIn;
using Assets.Scripts.Content.Music.Composition;
using Assets.Scripts.Content.Music.Synthesis;

namespace Quelvar.Fawnstep.Tests.Music;

/// <summary>Small scores that render in a moment, for the tests of the arranger, synthesiser and catalogue.</summary>
internal static class ShortScores
{
    /// <summary>Two bars at 120 bpm in C major; the pad is held across the loop point and rings into the room.</summary>
    public static TrackScore Sustained(string id = "00000000000000000000000000000001", string title = "Short", MusicGenre genre = MusicGenre.Pop, int tempo = 120) => new()
    {
        Id = id,
        Title = title,
        Author = "Fixture",
        Genre = genre,
        Tempo = tempo,
        Key = new MusicKey(0, Scale.Major),
        Seed = 7,
        Parts =
        [
            new ScorePart("kick", PartRole.Drum, Sounds.Kick) { Volume = 0.8f },
            new ScorePart("pad", PartRole.Chords, Sounds.Pad) { Volume = 0.5f, VoicingSize = 4, Gate = 1.05f, Reverb = 0.6f },
            new ScorePart("lead", PartRole.Melody, Sounds.Lead) { Volume = 0.5f, Delay = 0.5f },
        ],
        Arrangement =
        [
            new ScoreSection("only", 2, "1 5")
            {
                ["kick"] = "x...x...x...x...",
                ["pad"] = "x---------------",
                ["lead"] = "1 2 3 5 - - - - | 5 3 2 1 - - - 5",
            },
        ],
    };
}
