using System.Globalization;
using System.Numerics;
using System.Runtime;
using Assets.Common.Scripts.Audio;
using Assets.Common.Scripts.Coroutines.Extensions;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Helpers;
using Assets.Common.Scripts.Managers;
using Assets.Common.Scripts.Models.Pooling;
using Assets.Common.Scripts.Models.State;
using Assets.Common.Scripts.Systems;
using Assets.Scripts.Components.Go;
using Assets.Scripts.Constants;
using Assets.Scripts.Managers;
using Assets.Scripts.Models;
using Assets.Scripts.Models.Messages;
using Assets.Scripts.Systems;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Services;

namespace Assets.Scripts.Components.System;

/// <summary>
/// The game's composition root: adds the game's services after the framework's, and before the
/// first frame signs in, loads the game state, fills the pools, initialises the scene and opens
/// the main menu behind the splash.
/// </summary>
public sealed class StartupManagerComponent : BaseStartupManager
{
    private ResourcesContextComponent? resourcesContext;
    private AudioManager? audioManager;
    private UiLayersManager? uiLayersManager;
    private SettingsManagerComponent? settingsManagerComponent;
    private LevelManager? levelManager;
    private ObjectPoolingSystem? objectsPoolSystem;
    private GameSettings? gameSettings;

    /// <summary>The scene's resource context (a scene value).</summary>
    public ResourcesContextComponent? ResourcesContext
    {
        get => resourcesContext;
        set => resourcesContext = value;
    }

    /// <summary>True once the main menu has opened and the splash has started to fade.</summary>
    public bool IsStarted { get; private set; }

    protected override BaseGameSettings baseGameSettings
    {
        get => gameSettings!;
        set => gameSettings = (GameSettings)value;
    }

    protected override void RegisterDependencies()
    {
        base.RegisterDependencies();
        var resources = resourcesContext ?? throw new InvalidOperationException("The start-up host has no resource context.");
        var objects = resources.GameObjectsContext;
        var hub = messagingHub!;

        objectsPoolSystem = DiContainer.RegisterInstance(new ObjectPoolingSystem(objects.ObjectsPoolContainer!));
        objectsPoolSystem.Register<TileComponent>(new ObjectPoolingSettings { MaxItemsCount = 8 });
        objectsPoolSystem.Register<InactiveCircleComponent>(new ObjectPoolingSettings { MaxItemsCount = 45 });

        settingsManagerComponent = DiContainer.RegisterInstance(FindSingle<SettingsManagerComponent>());

        var spawner = FindSingle<TilesSpawner>();
        var player = FindSingle<PlayerComponent>();
        var distance = Vector3.Distance(spawner.Transform.Position, player.Transform.Position);
        spawner.Initialize(distance, settingsManagerComponent, resources, objectsPoolSystem, coroutineFactory!);
        DiContainer.RegisterInstance(spawner);

        DiContainer.RegisterInstance(new PlayerJumpSystem(player, spawner, settingsManagerComponent, hub));
        DiContainer.RegisterInstance(new PlayerCollisionCheckSystem(player, hub));
        player.GameObject.SetActive(false);

        var settingsManager = DiContainer.RegisterInstance(new SettingsManager<GameSettings>(hub));
        gameSettings = settingsManager.Load();
        gameSettings.LeaderBoardId = BuildSettings.LeaderboardId;

        DiContainer.RegisterInstance(resources);
        uiLayersManager = DiContainer.RegisterInstance(new UiLayersManager(resources, coroutineFactory!, hub));
        var audioBandSystem = DiContainer.RegisterInstance(new AudioBandSystem { OutputGroup = resources.AudioSubContext.MusicGroup });
        DiContainer.RegisterInstance(PreferencesManager.Load(resources.AudioSubContext.MusicGroup, resources.AudioSubContext.EffectsGroup));
        DiContainer.RegisterInstance(new PersonalBestsManager(hub));
        audioManager = DiContainer.RegisterInstance(new AudioManager(hub, audioPlayer!, coroutineFactory!, resources.AudioSubContext.BackgroundMusic));
        levelManager = DiContainer.RegisterInstance(new LevelManager(hub, coroutineFactory!, audioBandSystem, spawner, settingsManagerComponent,
            objects.Player!, resources, leaderboardManager!, gameSettings, audioManager));
        backButtonSystem!.Listeners.Add(uiLayersManager);
        focusNavigationSystem!.Scope = uiLayersManager;
    }

    protected override void Start()
    {
        if (string.IsNullOrEmpty(GameObject.Name)) return;
        coroutineFactory!.Create()
            .Wait(0.1f)
            .AddAction(() => GameServices.Client.Authenticate(_ => OnAuthenticated()))
            .Run();
    }

    private void OnAuthenticated()
    {
        var saveManager = DiContainer.RegisterInstance(new GameSaveManager(resourcesContext!, messagingHub!));
        tickSystem!.UpdateRegistrations();
        saveManager.Load(state => OnGameStateLoaded(state!));
    }

    private void OnGameStateLoaded(GameState gameState)
    {
        DiContainer.RegisterInstance(gameState);
        DiContainer.RegisterInstance<BaseGameState>(gameState);
        DiContainer.RegisterInstance(new GameManager(gameState, gameSettings!, messagingHub!, coroutineFactory!, levelManager!, resourcesContext!, audioManager!));

        var objects = resourcesContext!.GameObjectsContext;
        objectsPoolSystem!.Fill<InactiveCircleComponent>(objects.InactiveCircleComponentPf!);
        objectsPoolSystem.Fill<TileComponent>(objects.Tile!);

        InitializeComponents()
            .AddAction(() => messagingHub!.Send(new OpenUiLayerMessage(UiLayerTypes.MainMenuLayer)))
            .Wait(0.2f)
            .AddAction(() =>
            {
                splashScreenComponent?.Hide();
                audioManager!.SetAudioClips(resourcesContext.TrackSubContext.Tracks.Where(t => t.Clip is not null).Select(t => t.Clip!).ToList());
                if (baseGameSettings.IsSoundEnabled) audioManager.Play();
                IsStarted = true;
                CompactAfter(audioPlayer!.Clip?.LoadAsync() ?? Task.CompletedTask);
            })
            .Run();
    }

    /// <summary>
    /// Once the menu music is in, collects and compacts the heap: start-up and the render leave
    /// large dead buffers behind that steady play, which allocates next to nothing, never collects.
    /// </summary>
    private static void CompactAfter(Task work) => work.ContinueWith(static _ =>
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Start-up done: {GC.GetTotalMemory(false) / 1048576.0:0} MB of objects in use."));
    }, TaskScheduler.Default);

    private static T FindSingle<T>() where T : class =>
        ObjectsHelper.FindObjectOfType<T>() ?? throw new InvalidOperationException($"The scene holds no {typeof(T).Name}.");
}
