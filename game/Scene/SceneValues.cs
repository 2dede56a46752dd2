using System.Numerics;
using Assets.Scripts.Models;
using Quelvar.Platform.Mathematics;

namespace Assets.Scripts.Scene;

/// <summary>
/// Every tuning value of the level's scene in one place. World units: x to the right, y up, z
/// ahead of the player (the tiles fly towards -z). The player stands at z 0 above the middle lane.
/// </summary>
public static class SceneValues
{
    // Lanes and tiles.
    public const int LaneCount = 5;
    public const int MiddleLane = 2;
    public const float LaneSpacing = 1f;
    public const float SpawnZ = 40f;
    public const float TargetZ = 0f;
    public const float DeathLineZ = -4f;
    public static readonly Vector3 TileSize = new(0.86f, 0.16f, 1.3f);
    public const float TileTopY = 0.08f;
    public const float CrystalHeight = 0.42f;
    public const float CrystalLift = 0.25f;
    public const float CrystalColliderRadius = 0.2f;

    // The player: its position is the bottom of the ball, resting on the tiles' surface, so the
    // landing ray (0.3 above to 0.5 below it) reaches the tile even a frame before the arc ends.
    public const float BallRadius = 0.28f;
    public static readonly Vector3 PlayerStart = new(0f, TileTopY, TargetZ);
    public const float ShadowSize = 0.62f;

    // The tube and its rings, along the z axis at this height.
    public const float TubeAxisY = 1.2f;
    public const float TubeRadius = 4.5f;
    public const float TubeStartZ = -16f;
    // The tube runs on so far that its open end is smaller than a pixel behind the centre disc.
    public const float TubeEndZ = 6000f;
    public const float RingZ = 54f;
    public const float RingScale = 8.4f;
    public const float CenterDiscScale = 6f;
    public const float RingTrailTargetZ = -12f;
    public const float RingRotationSpeed = 30f;
    public const float RingFullFill = 1f;
    public const float RingTrailSpeed = 0.25f;

    // The floating text starts far ahead above the lanes and flies past the camera.
    public static readonly Vector3 InfoTextStart = new(0f, 2.7f, 30f);
    public static readonly Vector3 InfoTextAnchor = new(0f, 2.9f, -8f);
    public const float InfoTextSize = 1.1f;

    // Cameras: the menu looks into the ring, the level looks down the lanes from behind the ball.
    public const float CameraFarClip = 8000f;
    public static readonly Vector3 MenuCameraPosition = new(0f, TubeAxisY, 26f);
    public static readonly Vector3 MenuCameraAngles = new(0f, 0f, 0f);
    public const float MenuCameraFieldOfView = 62f;
    public static readonly Vector3 LevelCameraPosition = new(0f, 3.2f, -6.4f);
    public static readonly Vector3 LevelCameraAngles = new(15f, 0f, 0f);
    public const float LevelCameraFieldOfView = 72f;

    // Steering.
    public const float KeyboardSteerSpeed = 7f;

    /// <summary>x of lane <paramref name="lane"/>; lane 2 is under the player's start.</summary>
    public static float LaneX(int lane) => (lane - MiddleLane) * LaneSpacing;

    /// <summary>The level's tuning values: the borders cover the five lanes, and two thirds of the screen's width of drag cross them.</summary>
    public static LevelSettings CreateLevelSettings() => new()
    {
        Interval = 0.5f,
        TilesFlySpeed = 4f,
        MaxTilesMoveDurationReducement = 0.4f,
        TilesMoveDurationReducementInterval = 30f,
        MaxJumpHeight = 1.6f,
        MoveSpeed = 6f,
        MinMoveBorderX = LaneX(0),
        MaxMoveBorderX = LaneX(LaneCount - 1),
    };

    /// <summary>
    /// Height of a flying tile over its flight (flight time ÷ move duration): it rises out of the
    /// depth, lies flat from well before the player to just past it, then sinks away.
    /// </summary>
    public static AnimationCurve CreateMoveShift() => new(
        new Keyframe(0f, -2.4f),
        new Keyframe(0.4f, 0f),
        new Keyframe(1.02f, 0f),
        new Keyframe(1.1f, -0.7f, -12f, -12f));

    /// <summary>The bounce of the tile landed on, over time since the landing ÷ 0.5 s.</summary>
    public static AnimationCurve CreateJumpShift() => new(
        new Keyframe(0f, 0f, -2.4f, -2.4f),
        new Keyframe(0.3f, -0.2f),
        new Keyframe(1f, 0f));
}
