using System.Collections;
using System.Numerics;
using Assets.Common.Scripts.Components.InputSubscribers;
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.Contracts.InputSubscribers;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Messaging;
using Assets.Common.Scripts.Systems;
using Assets.Scripts.Components.System;
using Assets.Scripts.Models.Messages;
using Quelvar.Platform.Input;
using Quelvar.Platform.Timing;

namespace Assets.Scripts.Components.Go;

/// <summary>
/// The steering area: a drag across it moves the player sideways by MoveSpeed per screen width,
/// and the left and right arrow keys (or A and D, the D-pad, the gamepad's left stick) move it at
/// a steady speed, the stick in proportion to its push, all only while steering is allowed and
/// always inside the level's borders.
/// </summary>
public sealed class MoveableAreaComponent : InputSubscriber, ITouchMoveSubscriber, IMessagingSubscriber, IInitializable
{
    private static readonly string[] subscribedMessages = { nameof(PauseLevelMessage), nameof(StopLevelMessage), nameof(ResumeLevelMessage) };

    private ResourcesContextComponent? resourcesContext;
    private PlayerComponent? playerComponent;
    private SettingsManagerComponent? settingsManager;
    private bool playing;
    private MessagingHub? messagingHub;

    /// <summary>Sideways speed of the keyboard and gamepad steering, in world units per second (scene value).</summary>
    public float KeyboardSpeed { get; set; } = 7f;

    public IReadOnlyList<string> SubscribedMessages => subscribedMessages;

    internal bool Playing => playing;

    public IEnumerator Initialize()
    {
        settingsManager = DiContainer.Resolve<SettingsManagerComponent>();
        resourcesContext = DiContainer.Resolve<ResourcesContextComponent>();
        messagingHub = DiContainer.Resolve<MessagingHub>();
        messagingHub.Subscribe(this);
        playerComponent = resourcesContext.GameObjectsContext.Player;
        RegisterForTouches();
        yield return null;
    }

    public void Notify(IHubMessage message)
    {
        switch (message)
        {
            case ResumeLevelMessage:
                playing = true;
                break;
            case PauseLevelMessage:
            case StopLevelMessage:
                playing = false;
                break;
        }
    }

    public void TouchMoveCallback(IReadOnlyList<Touch> movedTouches, IReadOnlyList<ITouchSubscriber> initialTouched)
    {
        if (!playing || movedTouches.Count == 0) return;
        var screenWidth = DeviceInput.ScreenSize.X;
        if (screenWidth <= 0f) return;
        Shift(movedTouches[0].DeltaPosition.X / screenWidth * settingsManager!.LevelSettings.MoveSpeed);
    }

    /// <summary>
    /// The scene is built before the services exist, so an area enabled then registers with the
    /// touch dispatch in its initialisation instead.
    /// </summary>
    protected override void OnEnable()
    {
        if (DiContainer.IsRegistered<InputSystem>()) base.OnEnable();
    }

    protected override void Update()
    {
        if (!playing) return;
        var direction = DeviceInput.LeftStick.X;
        if (DeviceInput.IsKeyDown(Key.Right) || DeviceInput.IsKeyDown(Key.D) || DeviceInput.IsPadButtonDown(PadButton.DPadRight)) direction += 1f;
        if (DeviceInput.IsKeyDown(Key.Left) || DeviceInput.IsKeyDown(Key.A) || DeviceInput.IsPadButtonDown(PadButton.DPadLeft)) direction -= 1f;
        if (direction != 0f) Shift(Math.Clamp(direction, -1f, 1f) * KeyboardSpeed * Time.DeltaTime);
    }

    private void RegisterForTouches()
    {
        inputSystem ??= DiContainer.Resolve<InputSystem>();
        inputSystem.Register(this);
    }

    /// <summary>Moves the player's local x by <paramref name="dx"/>, kept inside the level's borders.</summary>
    private void Shift(float dx)
    {
        var player = playerComponent;
        if (player is null) return;
        var settings = settingsManager!.LevelSettings;
        var position = player.Transform.LocalPosition;
        var x = MathF.Max(settings.MinMoveBorderX, MathF.Min(settings.MaxMoveBorderX, position.X + dx));
        player.Transform.LocalPosition = new Vector3(x, position.Y, position.Z);
    }
}
