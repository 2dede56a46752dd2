namespace Assets.Scripts.Content.Music.Composition;

/// <summary>The modes the built-in tracks are written in.</summary>
internal enum Scale
{
    Major,
    Minor,
    Dorian,
    Mixolydian,
    HarmonicMinor,
}
