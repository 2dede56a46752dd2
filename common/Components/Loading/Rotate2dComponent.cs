using System.Numerics;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Timing;

namespace Assets.Common.Scripts.Components.Loading;

/// <summary>Turns a UI element about its own z axis every frame, as a busy indicator.</summary>
public sealed class Rotate2dComponent : Component
{
    private float currentTime;

    /// <summary>Rotation factor over one cycle, from 0 to 1.</summary>
    public AnimationCurve Rotate { get; set; } = new(new Keyframe(0f, 1f), new Keyframe(1f, 1f));

    public float CicleTime { get; set; } = 3f;

    /// <summary>Degrees per frame at factor 1.</summary>
    public float RotationSpeed { get; set; } = 3f;

    public float CurrentTime => currentTime;

    protected override void Update()
    {
        currentTime += Time.DeltaTime;
        if (currentTime >= CicleTime) currentTime = 0f;
        var degrees = Rotate.Evaluate(currentTime / CicleTime) * RotationSpeed;
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad));
    }
}
