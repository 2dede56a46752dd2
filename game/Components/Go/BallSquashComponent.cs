using System.Numerics;
using Quelvar.Platform.Animation;
using Quelvar.Platform.Scene;

namespace Assets.Scripts.Components.Go;

/// <summary>
/// Shapes the ball's model from its animation parameters: squashed at take-off and landing,
/// stretched on the way up and down, round at the top; round and still while not playing. The
/// volume is kept, and the model's bottom stays on its parent's origin.
/// </summary>
public sealed class BallSquashComponent : Component
{
    private const float Stretch = 0.22f;
    private const float Squash = 0.3f;

    private Animator? animator;

    /// <summary>Height of the jump's top, to read "JumpState" (1 minus the height) as a fraction.</summary>
    public float MaxJumpHeight { get; set; } = 2f;

    /// <summary>Radius of the round model, whose bottom sits on its parent's origin.</summary>
    public float Radius { get; set; } = 0.5f;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void LateUpdate()
    {
        var height = 1f;
        if (animator is not null && animator.GetBool(PlayerComponent.PlayingParameter))
        {
            var state = animator.GetFloat(PlayerComponent.JumpStateParameter);
            var rise = MaxJumpHeight > 0f ? Math.Clamp((1f - state) / MaxJumpHeight, 0f, 1f) : 0f;
            var ground = 1f - rise;
            var nearGround = ground * ground * ground * ground * ground * ground;
            height = 1f + Stretch * 4f * rise * ground - Squash * nearGround;
        }

        var width = 1f / MathF.Sqrt(height);
        var diameter = 2f * Radius;
        Transform.LocalScale = new Vector3(diameter * width, diameter * height, diameter * width);
        Transform.LocalPosition = new Vector3(0f, Radius * height, 0f);
    }
}
