using System.Globalization;
using System.Numerics;
using System.Runtime;
using Assets.Common.Scripts.Audio;
using Assets.Common.Scripts.Coroutines.Extensions;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Helpers;
using Assets.Common.Scripts.Managers;
using Assets.Common.Scripts.Messaging;
using Assets.Common.Scripts.Models.Pooling;
using Assets.Common.Scripts.Models.State;
using Assets.Common.Scripts.Systems;
using Assets.Scripts.Components.Go;
using Assets.Scripts.Constants;
using Assets.Scripts.Managers;
using Assets.Scripts.Models;
using Assets.Scripts.Models.Messages;
using Assets.Scripts.Systems;
using Quelvar.Platform.Audio;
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
    // Heap above which a render of the menu track left enough behind to be worth a compaction.
    private const long WorthCompacting = 32L << 20;

    private ResourcesContextComponent? resourcesContext;
    private AudioManager? audioManager;
    private SettingsManagerComponent? settingsManagerComponent;
    private LevelManager? levelManager;
    private ObjectPoolingSystem? objectsPoolSystem;
    private GameSettings? gameSettings;
    private readonly TaskCompletionSource startupWorkDone = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The scene's resource context (a scene value).</summary>
    public ResourcesContextComponent? ResourcesContext
    {
        get => resourcesContext;
        set => resourcesContext = value;
    }

    /// <summary>True once the main menu has opened and the splash has started to fade.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Background work started a while after the menu music is in, before start-up's last compacting collection (the game fills its render cache here).</summary>
    public Func<Task>? BackgroundWork { get; set; }

    /// <summary>How long after the menu music is in the background work begins: the first menu's screen changes are over by then.</summary>
    public static readonly TimeSpan BackgroundWorkDelay = TimeSpan.FromSeconds(3);

    /// <summary>Completes when the background work of start-up is done and the heap has been compacted.</summary>
    public Task WhenStartupWorkDone => startupWorkDone.Task;

    protected override BaseGameSettings baseGameSettings
    {
        get => gameSettings!;
        set => gameSettings = (GameSettings)value;
    }

    protected override void RegisterDependencies()
    {
        base.RegisterDependencies();
        var resources = resourcesContext ?? throw new InvalidOperationException("The start-up host has no resource context.");
        var framework = this.framework!;
        var level = RegisterLevelServices(framework, resources);
        objectsPoolSystem = level.Pool;
        settingsManagerComponent = level.Settings;
        gameSettings = RegisterSettings(framework.Hub);
        RegisterResources(framework, resources, withScreens: true);
        (audioManager, levelManager) = RegisterMusicAndLevel(framework, resources, level, gameSettings, audioPlayer!);
    }

    /// <summary>
    /// The level's services, after the framework's: the object pools, the scene's level settings,
    /// the tile spawner measured against the player, and the player's jump and landing systems; the
    /// player is hidden until a level starts.
    /// </summary>
    public static LevelServices RegisterLevelServices(FrameworkServices framework, ResourcesContextComponent resources)
    {
        var objects = resources.GameObjectsContext;
        var pool = DiContainer.RegisterInstance(new ObjectPoolingSystem(objects.ObjectsPoolContainer!));
        pool.Register<TileComponent>(new ObjectPoolingSettings { MaxItemsCount = 8 });
        pool.Register<InactiveCircleComponent>(new ObjectPoolingSettings { MaxItemsCount = 45 });

        var settings = DiContainer.RegisterInstance(FindSingle<SettingsManagerComponent>());

        var spawner = FindSingle<TilesSpawner>();
        var player = FindSingle<PlayerComponent>();
        var distance = Vector3.Distance(spawner.Transform.Position, player.Transform.Position);
        spawner.Initialize(distance, settings, resources, pool, framework.Coroutines);
        DiContainer.RegisterInstance(spawner);

        var jump = DiContainer.RegisterInstance(new PlayerJumpSystem(player, spawner, settings, framework.Hub));
        var landing = DiContainer.RegisterInstance(new PlayerCollisionCheckSystem(player, framework.Hub));
        player.GameObject.SetActive(false);
        return new LevelServices(pool, settings, spawner, jump, landing);
    }

    /// <summary>The settings manager, and the settings it loads (or creates) with the build's leaderboard.</summary>
    public static GameSettings RegisterSettings(MessagingHub hub)
    {
        var settings = DiContainer.RegisterInstance(new SettingsManager<GameSettings>(hub)).Load();
        settings.LeaderBoardId = BuildSettings.LeaderboardId;
        return settings;
    }

    /// <summary>
    /// The resource context, and with <paramref name="withScreens"/> the screen manager, which then
    /// also takes the back key; a host without screens (the level alone) has no screen manager.
    /// </summary>
    public static UiLayersManager? RegisterResources(FrameworkServices framework, ResourcesContextComponent resources, bool withScreens)
    {
        DiContainer.RegisterInstance(resources);
        if (!withScreens) return null;
        var layers = DiContainer.RegisterInstance(new UiLayersManager(resources, framework.Coroutines, framework.Hub));
        framework.BackButtons.Listeners.Add(layers);
        framework.FocusNavigation.Scope = layers;
        return layers;
    }

    /// <summary>
    /// The music's band analysis, the player's preferences and personal bests, the audio manager
    /// playing on <paramref name="audioPlayer"/>, and the level manager.
    /// </summary>
    public static (AudioManager Audio, LevelManager Level) RegisterMusicAndLevel(FrameworkServices framework, ResourcesContextComponent resources, LevelServices level,
        GameSettings settings, AudioSource audioPlayer)
    {
        var hub = framework.Hub;
        var bands = DiContainer.RegisterInstance(new AudioBandSystem { OutputGroup = resources.AudioSubContext.MusicGroup });
        RegisterPreferencesAndBests(hub, resources);
        var audio = DiContainer.RegisterInstance(new AudioManager(hub, audioPlayer, framework.Coroutines, resources.AudioSubContext.BackgroundMusic));
        var levelManager = DiContainer.RegisterInstance(new LevelManager(hub, framework.Coroutines, bands, level.Spawner, level.Settings,
            resources.GameObjectsContext.Player!, resources, framework.Leaderboard, settings, audio));
        return (audio, levelManager);
    }

    /// <summary>The player's preferences (the mixer groups' volumes among them) and personal bests; the screens show both.</summary>
    public static void RegisterPreferencesAndBests(MessagingHub hub, ResourcesContextComponent resources)
    {
        DiContainer.RegisterInstance(PreferencesManager.Load(resources.AudioSubContext.MusicGroup, resources.AudioSubContext.EffectsGroup));
        DiContainer.RegisterInstance(new PersonalBestsManager(hub));
    }

    /// <summary>The loaded game state, under its own type and the framework's.</summary>
    public static void RegisterGameState(GameState gameState)
    {
        DiContainer.RegisterInstance(gameState);
        DiContainer.RegisterInstance<BaseGameState>(gameState);
    }

    protected override void Start()
    {
        if (string.IsNullOrEmpty(GameObject.Name)) return;
        coroutineFactory!.Create()
            .Wait(0.1f)
            .AddAction(() => GameServices.Client.Authenticate(success =>
            {
                leaderboardManager!.NoteSignIn(success);
                OnAuthenticated();
            }))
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
        RegisterGameState(gameState);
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
                CompactAfter(audioManager.Clip?.LoadAsync() ?? Task.CompletedTask);
            })
            .Run();
    }

    /// <summary>
    /// Once the menu music is in and the background work done, collects and compacts the heap:
    /// start-up and the renders leave large dead buffers behind that steady play, which allocates
    /// next to nothing, never collects. With background work, the heap is compacted once before it
    /// too when the menu track was rendered (a first run), and the work waits <see cref="BackgroundWorkDelay"/>:
    /// the first menu then holds neither what that render left nor the work's own memory.
    /// </summary>
    private void CompactAfter(Task work)
    {
        var background = BackgroundWork;
        work.ContinueWith(_ =>
        {
            if (background is null) return Task.CompletedTask;
            // Only after a render of the menu track: a read from the cache leaves next to nothing, not worth stopping the game for.
            if (GC.GetTotalMemory(false) > WorthCompacting) Compact();
            return Task.Delay(BackgroundWorkDelay).ContinueWith(_ => background(), TaskScheduler.Default).Unwrap();
        }, TaskScheduler.Default).Unwrap().ContinueWith(_ =>
        {
            Compact();
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Start-up done: {GC.GetTotalMemory(false) / 1048576.0:0} MB of objects in use."));
            startupWorkDone.SetResult();
        }, TaskScheduler.Default);
    }

    // On a worker of normal priority: the game's threads stop while it runs, so it must not wait for a core meanwhile.
    private static void Compact()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        // Aggressive also gives the freed regions back to the system, which steady play, with no collections, never would.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private static T FindSingle<T>() where T : class =>
        ObjectsHelper.FindObjectOfType<T>() ?? throw new InvalidOperationException($"The scene holds no {typeof(T).Name}.");
}
