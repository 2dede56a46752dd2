using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Managers;
using Assets.Common.Scripts.Messaging;
using Assets.Scripts.Components.Go;
using Assets.Scripts.Components.System;
using Assets.Scripts.Constants;
using Assets.Scripts.Managers;
using Assets.Scripts.Models;
using Assets.Scripts.Models.Messages;
using Assets.Scripts.Systems;
using Assets.Scripts.So;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Timing;

namespace Assets.Scripts.Demo;

/// <summary>
/// Plays the game by itself, for showcases and smoke tests: picks a track in the main menu,
/// starts it, steers the ball onto the tile it will land on next, takes the continue once,
/// and goes back to the menu from the result screen. It presses nothing the player could not.
/// </summary>
public sealed class DemoPlayerComponent : Component
{
    /// <summary>Seconds the demo looks at a screen before it answers it.</summary>
    public const float MenuPause = 2.5f;
    public const float StartPause = 1f;
    public const float ContinuePause = 1.5f;
    public const float ResultPause = 3f;

    /// <summary>Seconds the demo stays in the menu at most: it waits for the menu music to have played for <see cref="MenuPause"/>, so a showcase hears it.</summary>
    public const float MenuMusicWait = 20f;

    /// <summary>Sideways speed of the demo's steering, in world units per second.</summary>
    public float SteeringSpeed { get; set; } = 14f;

    /// <summary>Every how many tiles the demo lets the ball fall on purpose, so showcases see the whole road; 0: never.</summary>
    public int MissEvery { get; set; } = 60;

    /// <summary>Tracks the demo picks from when there are any (the player's own music, when a music folder was named); null: any track.</summary>
    public Func<TrackSo, bool>? Prefers { get; set; }

    private UiLayerTypes? shownLayer;
    private float shownFor;
    private float musicFor;

    // The screen on top has been answered; nothing more is pressed until another one shows.
    private bool answered;
    private int steeredTiles;
    private TileComponent? steeringTarget;

    // Resolved once start-up is over, so a frame of play looks nothing up.
    private StartupManagerComponent? startup;
    private UiLayersManager? layersManager;
    private MessagingHub? hub;
    private ResourcesContextComponent? resources;
    private PlayerJumpSystem? jumpSystem;
    private GameSettings? settings;
    private AudioManager? audioManager;

    protected override void Update()
    {
        startup ??= GetComponent<StartupManagerComponent>();
        if (startup is null || !startup.IsStarted) return;
        if (layersManager is null)
        {
            layersManager = DiContainer.Resolve<UiLayersManager>();
            hub = DiContainer.Resolve<MessagingHub>();
            resources = DiContainer.Resolve<ResourcesContextComponent>();
            jumpSystem = DiContainer.Resolve<PlayerJumpSystem>();
            settings = DiContainer.Resolve<GameSettings>();
            audioManager = DiContainer.Resolve<AudioManager>();
        }

        var layers = layersManager.OpenedLayers;
        UiLayerTypes? top = layers.Count == 0 ? null : layers[^1].UiLayerType;
        if (top != shownLayer)
        {
            shownLayer = top;
            shownFor = 0f;
            musicFor = 0f;
            answered = false;
        }

        shownFor += Time.DeltaTime;
        if (top == UiLayerTypes.MainMenuLayer && MenuMusicIsIn()) musicFor += Time.DeltaTime;
        if (top == UiLayerTypes.LevelUiLayer)
        {
            Steer();
            return;
        }

        if (answered) return;
        switch (top)
        {
            case UiLayerTypes.MainMenuLayer when musicFor >= MenuPause || shownFor >= MenuMusicWait:
                answered = PickTrack();
                break;
            case UiLayerTypes.PauseMenu when shownFor >= StartPause:
                hub!.Send(new InitialPlayClickedMessage());
                hub.Send(new CloseUiLayerMessage(UiLayerTypes.PauseMenu));
                answered = true;
                break;
            case UiLayerTypes.ContinueUiLayer when shownFor >= ContinuePause:
                hub!.Send(new ContinueIsUsedMessage());
                answered = true;
                break;
            case UiLayerTypes.LevelResultUiLayer when shownFor >= ResultPause:
                hub!.Send(new GoToMainMenuMessage());
                answered = true;
                break;
        }
    }

    // Without a sound device or with the sound off nobody hears it, so the demo does not wait for it.
    private bool MenuMusicIsIn()
    {
        if (AudioDevices.Current.IsSilent || !settings!.IsSoundEnabled) return true;
        return audioManager!.Clip is not { IsLoaded: false };
    }

    /// <summary>Starts a random track, of the preferred ones when there are any, and of those one already rendered; false when the catalogue is empty.</summary>
    private bool PickTrack()
    {
        IReadOnlyList<TrackSo> tracks = resources!.TrackSubContext.Tracks;
        if (Prefers is { } prefers && tracks.Where(prefers).ToList() is { Count: > 0 } preferred) tracks = preferred;
        var ready = tracks.Where(t => t.Clip is { IsLoaded: true }).ToList();
        var pool = ready.Count > 0 ? ready : tracks;
        if (pool.Count == 0) return false;
        var track = pool[RandomSource.Range(0, pool.Count)];
        hub!.Send(new PlayTrackMessage(track.Id));
        return true;
    }

    private void Steer()
    {
        var target = jumpSystem!.NextTile;
        var player = resources!.GameObjectsContext.Player;
        if (target is null || player is null || !player.GameObject.ActiveInHierarchy) return;
        if (target != steeringTarget)
        {
            steeringTarget = target;
            steeredTiles++;
        }

        // Now and then the demo looks away, so a showcase also sees a fall and the continue offer.
        if (MissEvery > 0 && steeredTiles % MissEvery == 0) return;
        var local = player.Transform.LocalPosition;
        var goal = target.Transform.Position.X;
        var step = SteeringSpeed * Time.DeltaTime;
        var x = Math.Abs(goal - local.X) <= step ? goal : local.X + Math.Sign(goal - local.X) * step;
        player.Transform.LocalPosition = local with { X = x };
    }
}
