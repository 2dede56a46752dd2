using Assets.Scripts.Content.Music.Composition;

namespace Assets.Scripts.Content.Music.BuiltIn;

/// <summary>The tracks that ship with the game, two or more per genre.</summary>
internal static class BuiltInTracks
{
    public static IReadOnlyList<TrackScore> All { get; } =
    [
        PaperLanterns.Create(),
        HoneyStatic.Create(),
        IronOrchard.Create(),
        GravelHymn.Create(),
        ClockworkSonata.Create(),
        SnowglassWaltz.Create(),
        PorchlightRoad.Create(),
        CottonwoodRun.Create(),
        NeonUndertow.Create(),
        VoltageBloom.Create(),
    ];
}
