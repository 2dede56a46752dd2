using System.Numerics;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Timing;

namespace Assets.Scripts.Components.Ui;

/// <summary>A loading indicator that spins about the screen's depth axis while it is shown.</summary>
public sealed class LoaderItem : Component
{
    /// <summary>Degrees per second; positive turns counter-clockwise on screen.</summary>
    public float RotationSpeed { get; set; } = 5f;

    protected override void Update()
    {
        var radians = RotationSpeed * Time.DeltaTime * (MathF.PI / 180f);
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians));
    }
}
