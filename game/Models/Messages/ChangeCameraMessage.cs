using Assets.Common.Scripts.Contracts;
using Assets.Scripts.Constants;

namespace Assets.Scripts.Models.Messages;

/// <summary>Move the camera to another state's view.</summary>
public sealed class ChangeCameraMessage(CameraStates cameraState, bool showTransition = false, float transitionSpeed = 0f, Action? callback = null) : IHubMessage
{
    public CameraStates CameraState { get; } = cameraState;

    public bool ShowTransition { get; } = showTransition;

    public float TransitionSpeed { get; } = transitionSpeed;

    /// <summary>Called when the change is done.</summary>
    public Action? Callback { get; } = callback;
}
