using Assets.Common.Scripts.Components.Loading;
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.Coroutines.Bases;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Helpers;
using Assets.Common.Scripts.Messaging;
using Assets.Common.Scripts.Models.State;
using Assets.Common.Scripts.Systems;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Display;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Services;

namespace Assets.Common.Scripts.Managers;

/// <summary>
/// The framework half of the composition root: on creation it shows the splash, builds and
/// registers the shared services and lets the game add its own; every frame it drives the tick
/// system. A host whose name is empty (a discarded duplicate) does nothing at all.
/// </summary>
public abstract class BaseStartupManager : Component
{
    protected AudioSource? audioPlayer;
    protected SplashScreenComponent? splashScreenComponent;
    protected TickSystem? tickSystem;
    protected MessagingHub? messagingHub;
    protected CoroutineFactory? coroutineFactory;
    protected BackButtonSystem? backButtonSystem;
    protected FocusNavigationSystem? focusNavigationSystem;
    protected LeaderboardManager? leaderboardManager;
    protected FrameworkServices? framework;

    /// <summary>The audio source that plays the menu music (a scene value).</summary>
    public AudioSource? AudioPlayer
    {
        get => audioPlayer;
        set => audioPlayer = value;
    }

    /// <summary>The splash shown while the game starts (a scene value).</summary>
    public SplashScreenComponent? SplashScreenComponent
    {
        get => splashScreenComponent;
        set => splashScreenComponent = value;
    }

    /// <summary>The game-services client this build uses (local by default).</summary>
    public IGameServicesClient? GameServicesClient { get; set; }

    protected abstract BaseGameSettings baseGameSettings { get; set; }

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(GameObject.Name)) return;
        splashScreenComponent?.Show();
        Initialize();
    }

    protected override void Update()
    {
        tickSystem?.Tick();
    }

    protected override void FixedUpdate()
    {
        tickSystem?.FixedTick();
    }

    protected virtual void Initialize()
    {
        Screen.KeepAwake = true;
        InitializeGpg();
        RegisterDependencies();
        tickSystem!.UpdateRegistrations();
    }

    /// <summary>The services every game of the framework has, in their fixed order.</summary>
    protected virtual void RegisterDependencies()
    {
        framework = RegisterFrameworkServices(this);
        coroutineFactory = framework.Coroutines;
        tickSystem = framework.Ticks;
        messagingHub = framework.Hub;
        leaderboardManager = framework.Leaderboard;
        focusNavigationSystem = framework.FocusNavigation;
        backButtonSystem = framework.BackButtons;
    }

    /// <summary>
    /// Creates and registers the services every game of the framework has, in their fixed order,
    /// with every routine running on <paramref name="host"/>. The root calls it first; hosts that
    /// run part of the game without the root (tests, benchmarks) call it too.
    /// </summary>
    public static FrameworkServices RegisterFrameworkServices(Component host)
    {
        var coroutines = DiContainer.RegisterInstance(new CoroutineFactory(host));
        var ticks = DiContainer.RegisterInstance(new TickSystem());
        var hub = DiContainer.RegisterInstance(new MessagingHub());
        var leaderboard = DiContainer.RegisterInstance(new LeaderboardManager(hub));
        var input = DiContainer.RegisterInstance(new InputSystem());
        var focusNavigation = DiContainer.RegisterInstance(new FocusNavigationSystem(input));
        var localization = DiContainer.RegisterInstance(new LocalizationManager());
        var backButtons = DiContainer.RegisterInstance(new BackButtonSystem());
        return new FrameworkServices(coroutines, ticks, hub, leaderboard, input, focusNavigation, localization, backButtons);
    }

    /// <summary>Makes the build's game-services client, with saved games, the active one.</summary>
    protected void InitializeGpg()
    {
        if (GameServicesClient is not null) GameServices.Activate(GameServicesClient);
    }

    /// <summary>Runs, one after another, the initialisation routine of every scene component that is not initialised by its owner.</summary>
    protected ICoroutineBuilder InitializeComponents()
    {
        var builder = coroutineFactory!.Create();
        foreach (var initializable in ObjectsHelper.FindObjectsOfTypeAll<IInitializable>())
        {
            if (initializable is IManuallyInitializable) continue;
            builder.Add(initializable.Initialize);
        }

        return builder;
    }
}
