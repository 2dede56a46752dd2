using System.Diagnostics;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Components.Loading;
using Assets.Common.Scripts.Systems;
using Assets.Scripts.Components.System;
using Assets.Scripts.Managers;
using Assets.Scripts.Content.Music;
using Assets.Scripts.Scene.Screens;
using Quelvar.Platform.Core;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Services;
using Quelvar.Platform.Storage;
using Quelvar.Platform.Threading;
using App = Quelvar.Platform.Application.Application;

namespace Assets.Scripts.Scene;

/// <summary>
/// The whole game in the current engine: the gameplay scene with its screens, the splash, the
/// track catalogue, the game services, and the start-up host that brings it all to life. The
/// program makes one per run; tests make one per host, each in an engine context of its own.
/// </summary>
public sealed class FawnstepGame
{
    private static readonly TimeSpan ServicesWaitLimit = TimeSpan.FromSeconds(10);
    private readonly CancellationTokenSource renderAhead;

    private FawnstepGame(Engine engine, MainThreadQueue mainThread, IBackgroundGameServicesClient services, TrackCatalogue catalogue,
        GameplayScene scene, GameScreens screens, StartupManagerComponent startup, CancellationTokenSource renderAhead)
    {
        this.renderAhead = renderAhead;
        Screens = screens;
        Engine = engine;
        MainThread = mainThread;
        Services = services;
        Catalogue = catalogue;
        Scene = scene;
        Startup = startup;
    }

    public Engine Engine { get; }

    /// <summary>Answers of the game services and other work posted to the main thread; drained at the start of every frame.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>The game services: a shared server's when one is set, this computer's otherwise.</summary>
    public IBackgroundGameServicesClient Services { get; }

    public TrackCatalogue Catalogue { get; }

    public GameplayScene Scene { get; }

    public GameScreens Screens { get; }

    public StartupManagerComponent Startup { get; }

    /// <summary>
    /// True once the main menu is the open screen with one of its controls in focus: from then on
    /// Enter presses that control and a click reaches the menu, also while the splash still covers
    /// it (the splash is drawn over the menu but takes no input) until its fade ends.
    /// </summary>
    public bool MenuTakesInput =>
        Screens.MainMenu.GameObject.ActiveInHierarchy
        && DiContainer.IsRegistered<UiLayersManager>() && DiContainer.IsRegistered<FocusNavigationSystem>()
        && DiContainer.Resolve<UiLayersManager>().OpenedLayers is { Count: > 0 } layers && ReferenceEquals(layers[^1], Screens.MainMenu)
        && DiContainer.Resolve<FocusNavigationSystem>().Focused is { } control && control.Transform.IsChildOf(Screens.MainMenu.Transform);

    /// <summary>Temporary files of writes that a crash or a full disk cut short, from before this process started.</summary>
    private static void RemoveLeftovers()
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var removed = AtomicFile.RemoveStaleTemporaryFiles(DataFolder.Path, started)
                      + AtomicFile.RemoveStaleTemporaryFiles(System.IO.Path.Combine(DataFolder.Path, "cache"), started);
        if (removed > 0) Quelvar.Platform.Diagnostics.Log.Info($"Removed {removed} leftover temporary file(s) of unfinished writes.");
    }

    /// <summary>
    /// Ends the session the way the exit screen does, on the main thread once the frame loop has
    /// stopped (a closed window, a quit, a termination signal): a run still under way is scored as a
    /// fall would score it, the online copy of the save is written now instead of at its interval,
    /// and the game services' answers are run until no work is left, then the file writes are
    /// awaited. Returns false when <paramref name="limit"/> passed first.
    /// </summary>
    public bool EndSession(TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        // No further track is rendered ahead for a session that is over.
        renderAhead.Cancel();
        TimeSpan Remaining() => limit > clock.Elapsed ? limit - clock.Elapsed : TimeSpan.Zero;
        if (DiContainer.IsRegistered<LevelManager>()) DiContainer.Resolve<LevelManager>().SubmitUnfinishedRun();
        if (DiContainer.IsRegistered<GameSaveManager>()) DiContainer.Resolve<GameSaveManager>().FlushCloudSave();

        // An answer may ask for more work (a saved game is opened, then written), so drain until none comes.
        bool idle;
        do
        {
            idle = Services.WaitForPendingWork(Remaining());
        }
        while (MainThread.Drain() > 0 && Remaining() > TimeSpan.Zero);

        return App.CompleteQuit(Remaining()) && idle;
    }

    /// <summary>Builds the splash alone and shows it, so that a window can present it while the rest of the game is built.</summary>
    public static SplashScreenComponent ShowSplash()
    {
        var splash = SplashSceneBuilder.Build();
        splash.Show();
        return splash;
    }

    /// <summary>
    /// Builds the game into <paramref name="engine"/>'s scene, with the data folder of the engine's
    /// context, behind <paramref name="splash"/> when one is shown already; its start-up begins at once.
    /// </summary>
    public static FawnstepGame Create(Engine engine, FawnstepGameOptions options, SplashScreenComponent? splash = null)
    {
        RemoveLeftovers();
        var mainThread = new MainThreadQueue();
        IBackgroundGameServicesClient services;
        if (options.Server is { } server && !options.Offline)
        {
            services = new HttpGameServicesClient(mainThread, new HttpGameServicesOptions { Server = server, PlayerName = options.PlayerName, LinkCode = options.LinkCode });
        }
        else
        {
            // The database opens while the scene is built, so the sign-in does not wait for it.
            var local = new LocalGameServicesClient(mainThread, new LocalGameServicesOptions { PlayerName = options.PlayerName, RefuseSignIn = options.Offline });
            local.OpenAhead();
            services = local;
        }

        var catalogue = TrackCatalogue.Create(new TrackCatalogueOptions
        {
            MusicFolder = options.SkipUserMusic ? null : options.MusicFolder ?? TrackCatalogueOptions.DefaultMusicFolder(),
            CacheFolder = System.IO.Path.Combine(DataFolder.Path, "cache"),
            Decoder = options.Decoder,
        });
        if (options.WaitForMusicScan) catalogue.WhenScanned.Wait();

        var scene = new GameplaySceneBuilder().Build();
        var trackList = new TrackListSync(catalogue, scene.ResourcesContext.TrackSubContext);
        scene.ResourcesContext.TrackSubContext.Rescan = options.SkipUserMusic ? null : catalogue.Rescan;
        trackList.UpdateNow();
        engine.InputPhase += () =>
        {
            // On a fixed frame time every answer asked for in a frame comes in the next one, so a run is the same every time.
            if (options.AnswerServicesNextFrame) services.WaitForPendingWork(ServicesWaitLimit);
            mainThread.Drain();
            trackList.Update();
        };
        var screens = GameScreensBuilder.Build(scene.ResourcesContext);
        splash ??= SplashSceneBuilder.Build();

        // Built inactive so the root's creation callback sees its scene values.
        var host = new GameObject("StartupHost", active: false);
        var startup = host.AddComponent(new StartupManagerComponent
        {
            ResourcesContext = scene.ResourcesContext,
            AudioPlayer = scene.MenuMusicPlayer,
            SplashScreenComponent = splash,
            GameServicesClient = services,
        });
        var renderAhead = new CancellationTokenSource();
        if (options.RenderMusicAhead) startup.BackgroundWork = () => catalogue.FillRenderCache(renderAhead.Token);
        if (options.Demo)
        {
            // Given a music folder, the demo plays the player's music.
            host.AddComponent(new Demo.DemoPlayerComponent
            {
                Prefers = options.MusicFolder is null || options.SkipUserMusic ? null : track => catalogue.Find(track.Id) is { IsBuiltIn: false },
            });
        }
        host.SetActive(true);
        return new FawnstepGame(engine, mainThread, services, catalogue, scene, screens, startup, renderAhead);
    }
}
