using Quelvar.Platform.Timing;

namespace Quelvar.Platform.Audio;

/// <summary>Reads the engine's game time: the sum of the frame times so far.</summary>
internal sealed class GameTimeClock : IClock
{
    public static readonly GameTimeClock Instance = new();

    public double Now => Time.GameTimeDouble;
}
