using System.Numerics;
using Quelvar.Platform.Animation;
using Quelvar.Platform.Scene;

namespace Assets.Scripts.Components.Go;

/// <summary>The player character: its start position and the parameters of its model's animation.</summary>
public sealed class PlayerComponent : Component
{
    public const string PlayingParameter = "Playing";
    public const string JumpStateParameter = "JumpState";

    private Vector3 initialPosition;
    private bool enabledOnce;

    /// <summary>True from a death until play starts again; kept by the level manager.</summary>
    public bool dead;

    /// <summary>The animation controller of the model (scene value).</summary>
    public Animator? ModelAnimator { get; set; }

    public void ResetPosition() => Transform.Position = initialPosition;

    public void SetPlaying(bool playing) => ModelAnimator?.SetBool(PlayingParameter, playing);

    /// <summary>1 at take-off and landing, 1 minus the jump height at the top of the arc.</summary>
    public void SetJumpState(float state) => ModelAnimator?.SetFloat(JumpStateParameter, state);

    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        initialPosition = Transform.Position;
    }
}
