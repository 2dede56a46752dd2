using Assets.Common.Scripts.Components;
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.Coroutines.Extensions;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Extensions;
using Assets.Scripts.Constants;
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Rendering;
using Quelvar.Platform.Ui;

namespace Assets.Scripts.Components.Go;

/// <summary>
/// Switches the camera rig to the view of a camera state behind a full-screen transition image
/// that fades in over 0.3 s, holds 0.5 s while the views are swapped, and fades out over 0.3 s.
/// </summary>
public sealed class CameraComponent : MessagingSubscriberComponent
{
    public const float FadeDuration = 0.3f;
    public const float HoldDuration = 0.5f;

    private static readonly string[] subscribedMessages = { nameof(ChangeCameraMessage) };

    private CoroutineFactory? coroutineFactory;

    /// <summary>The rig whose child cameras are the states: child 0 the menu, child 1 the level (scene value).</summary>
    public CameraRig? MixingCamera { get; set; }

    /// <summary>The full-screen transition image, inactive while no switch runs (scene value).</summary>
    public Image? TransitionImage { get; set; }

    public override IReadOnlyList<string> SubscribedMessages => subscribedMessages;

    public override void Notify(IHubMessage message)
    {
        if (message is ChangeCameraMessage change) ChangeCamera(change.CameraState, change.TransitionSpeed, change.Callback, change.ShowTransition);
    }

    public void ChangeCamera(CameraStates cameraState, float transitionSpeed, Action? callback, bool showTransition)
    {
        var image = TransitionImage;
        if (!showTransition || image is null)
        {
            // Never asked for by the game: swap at once and report the change as done.
            SetWeights(cameraState);
            callback?.Invoke();
            return;
        }

        coroutineFactory!.Create()
            .AddAction(() => image.GameObject.SetActive(true))
            .ChangeValue(0f, 1f, alpha => image.Color = image.Color.ChangeAlpha(alpha), FadeDuration)
            .AddAction(() => SetWeights(cameraState))
            .Wait(HoldDuration)
            .ChangeValue(1f, 0f, alpha => image.Color = image.Color.ChangeAlpha(alpha), FadeDuration)
            .AddAction(() => image.GameObject.SetActive(false))
            .Run();
    }

    protected override void Initialize()
    {
        base.Initialize();
        coroutineFactory = DiContainer.Resolve<CoroutineFactory>();
    }

    private void SetWeights(CameraStates cameraState)
    {
        var rig = MixingCamera;
        if (rig is null) return;
        var count = rig.CameraCount;
        for (var i = 0; i < count; i++) rig.SetWeight(i, 0f);
        var index = (int)cameraState;
        if (index >= 0 && index < count) rig.SetWeight(index, 1f);
    }
}
