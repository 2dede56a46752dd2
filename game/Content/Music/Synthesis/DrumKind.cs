namespace Assets.Scripts.Content.Music.Synthesis;

/// <summary>The drum and percussion voices the drum synthesiser knows.</summary>
internal enum DrumKind
{
    Kick,
    Snare,
    Clap,
    ClosedHat,
    OpenHat,
    Crash,
    Ride,
    Tom,
    Shaker,
    Brush,
    Timpani,
}
