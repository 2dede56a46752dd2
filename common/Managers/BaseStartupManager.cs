using System.Collections;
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
using Quelvar.Platform.Scene;
using Quelvar.Platform.Services;
using Quelvar.Platform.Display;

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
        coroutineFactory = DiContainer.RegisterInstance(new CoroutineFactory(this));
        tickSystem = DiContainer.RegisterInstance(new TickSystem());
        messagingHub = DiContainer.RegisterInstance(new MessagingHub());
        leaderboardManager = DiContainer.RegisterInstance(new LeaderboardManager(messagingHub));
        var inputSystem = DiContainer.RegisterInstance(new InputSystem());
        focusNavigationSystem = DiContainer.RegisterInstance(new FocusNavigationSystem(inputSystem));
        DiContainer.RegisterInstance(new LocalizationManager());
        backButtonSystem = DiContainer.RegisterInstance(new BackButtonSystem());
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
