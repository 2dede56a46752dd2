using System.Numerics;
using Quelvar.Platform.Scene;

namespace Assets.Scripts.Components.Go;

/// <summary>A soft shadow under the ball: it stays on the tiles' surface and shrinks as the ball rises.</summary>
public sealed class BallShadowComponent : Component
{
    private float baseHeight = float.NaN;

    /// <summary>World height of the surface the shadow lies on.</summary>
    public float SurfaceY { get; set; }

    /// <summary>Diameter of the shadow while the ball is on the surface.</summary>
    public float Size { get; set; } = 0.6f;

    /// <summary>Rise of the ball at which the shadow has shrunk to half its size.</summary>
    public float HalfSizeHeight { get; set; } = 2f;

    protected override void LateUpdate()
    {
        var ball = Transform.Parent;
        if (ball is null) return;
        var position = ball.Position;
        if (float.IsNaN(baseHeight)) baseHeight = position.Y;
        var rise = MathF.Max(0f, position.Y - baseHeight);
        var size = Size / (1f + rise / HalfSizeHeight);
        Transform.Position = new Vector3(position.X, SurfaceY, position.Z);
        Transform.LocalScale = new Vector3(size, size, 1f);
    }
}
