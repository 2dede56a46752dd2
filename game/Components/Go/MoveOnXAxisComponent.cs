using System.Numerics;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Timing;

namespace Assets.Scripts.Components.Go;

/// <summary>Swings its object to and fro along x: a phase runs between −1 and 1 and a curve maps it to a displacement.</summary>
public sealed class MoveOnXAxisComponent : Component
{
    private float currentDuration;
    private bool leftMovement;
    private Vector3 initialPosition;

    /// <summary>Phase units per second.</summary>
    public float MovementSpeed { get; set; } = 1f;

    /// <summary>Amplitude multiplier in world units.</summary>
    public float MovementShift { get; set; } = 77f;

    /// <summary>Maps the phase (−1 to 1) to a displacement factor (scene value).</summary>
    public AnimationCurve MovementCurve { get; set; } = AnimationCurve.Linear(-1f, -1f, 1f, 1f);

    internal float CurrentDuration => currentDuration;

    internal bool LeftMovement => leftMovement;

    protected override void Awake() => initialPosition = Transform.Position;

    protected override void Update()
    {
        currentDuration += (leftMovement ? -Time.DeltaTime : Time.DeltaTime) * MovementSpeed;
        if (currentDuration >= 1f || currentDuration <= -1f)
        {
            currentDuration = leftMovement ? -1f : 1f;
            leftMovement = !leftMovement;
            return;
        }

        var position = Transform.Position;
        Transform.Position = new Vector3(initialPosition.X + MovementCurve.Evaluate(currentDuration) * MovementShift, position.Y, position.Z);
    }
}
