namespace Assets.Scripts.Models;

/// <summary>Tuning values of a level.</summary>
public sealed class LevelSettings
{
    /// <summary>Seconds between two spawned tiles before the speed-up.</summary>
    public float Interval { get; set; } = 0.5f;

    /// <summary>Seconds of a tile's flight before the speed-up; truncated, the size of the opening row.</summary>
    public float TilesFlySpeed { get; set; } = 4f;

    public float MaxTilesMoveDurationReducement { get; set; } = 0.4f;

    public float TilesMoveDurationReducementInterval { get; set; } = 30f;

    public float MaxJumpHeight { get; set; } = 2f;

    public float MoveSpeed { get; set; } = 1f;

    public float MaxMoveBorderX { get; set; }

    public float MinMoveBorderX { get; set; }
}
