/*
 * Runs the game's screens without a window or a level, so that tests can open, tap and inspect
 * them. The constructor builds a data folder, an engine context, the services in the composition
 * root's order and then the screens. After that nothing moves until a test steps the driver: each
 * frame, the host component ticks the systems and then drains the queue that carries the game
 * services' answers, and the draw phase completes pending screenshots. Dispose must run at the
 * end, since it stops the services and removes the folder.
 */
using System.Numerics;
using Assets.Common.Scripts.Components.Localization;
using Assets.Common.Scripts.Constants;
using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Managers;
using Assets.Common.Scripts.Messaging;
using Assets.Common.Scripts.Systems;
using Assets.Scripts.Components.System;
using Assets.Scripts.Components.Ui;
using Assets.Scripts.Constants;
using Assets.Scripts.Managers;
using Assets.Scripts.Models;
using Assets.Scripts.Scene.Screens;
using Assets.Scripts.So;
using Microsoft.Data.Sqlite;
using Quelvar.Platform.Core;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Input;
using Quelvar.Platform.Rendering;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Services;
using Quelvar.Platform.Storage;
using Quelvar.Platform.Threading;
using Quelvar.Platform.Ui;

namespace Quelvar.Fawnstep.Testing;

/// <summary>
/// The screens in the headless host, in an engine context of its own: a fixed 1/60 s frame, scripted touches and back key on a
/// 540 x 960 screen (half the canvas), the services the screens resolve, a local game-services
/// database, a temporary data folder, and the screen manager driven through the hub. Without
/// <c>fakeScreenshots</c> a real window attached to the engine takes the screenshots.
/// </summary>
public sealed class ScreenHarness : IDisposable
{
    public const string LeaderboardId = "total-score";

    private readonly EngineContext context;
    private readonly TickSystem tickSystem;
    /// <summary>
    /// Goes up by one for each completed capture and wraps from 255 to 0, so two screenshots in a
    /// row differ in content.
    /// </summary>
    private byte frameShade;

    public ScreenHarness(IReadOnlyList<TrackSo>? tracks = null, SystemLanguage language = SystemLanguage.English,
        bool refuseSignIn = false, Vector2? screenSize = null, bool fakeScreenshots = true, ITextMeasurer? measurer = null)
    {
        // The folder comes first because the database path and the engine context are both built
        // from it. The queue, log sink and share sheet already exist here, as property
        // initialisers run before the constructor body.
        DataFolder = Directory.CreateTempSubdirectory("fawnstep-screens-").FullName;
        Services = new LocalGameServicesClient(Queue, new LocalGameServicesOptions
        {
            DatabasePath = Path.Combine(DataFolder, "game-services.db"),
            PlayerName = "Tester",
            RefuseSignIn = refuseSignIn,
        });
        // Created before the driver, the game objects and the registrations, which are not handed
        // a context and so depend on this one being in place.
        context = new EngineContext { DataFolder = DataFolder, LogSink = LogSink, GameServices = Services, TextMeasurer = measurer ?? new FixedWidthTextMeasurer() };

        Driver = new HeadlessDriver(1f / 60f);
        Input = new ScriptedInput(Driver.Engine) { ScreenSize = screenSize ?? new Vector2(540f, 960f) };
        // With fakeScreenshots false nothing here answers a capture, which leaves it to the
        // attached window.
        if (fakeScreenshots) Driver.Engine.DrawPhase += CompleteScreenshots;
        // The component's Update reads tickSystem, which is only assigned further down, so no
        // frame may be stepped before the constructor has finished.
        var host = new GameObject("StartupHost").AddComponent(new HostComponent(this));

        // The root's own registrations of the framework, the settings and the screens; the level is not there.
        var framework = BaseStartupManager.RegisterFrameworkServices(host);
        tickSystem = framework.Ticks;
        Hub = framework.Hub;
        Messages = new MessageRecorder(Hub);
        Factory = framework.Coroutines;
        Navigation = framework.FocusNavigation;
        Localization = framework.Localization;
        Settings = StartupManagerComponent.RegisterSettings(Hub);
        SettingsManager = DiContainer.Resolve<SettingsManager<GameSettings>>();
        // Set before the resources and screens are built, so they start out in the requested
        // language.
        Settings.Language = language;
        Settings.LeaderBoardId = LeaderboardId;

        Resources = new GameObject("Resources").AddComponent<ResourcesContextComponent>();
        // Only null selects the samples; an empty list is kept and gives screens without tracks.
        Resources.TrackSubContext.Tracks = tracks ?? SampleTracks();
        Layers = StartupManagerComponent.RegisterResources(framework, Resources, withScreens: true)!;
        StartupManagerComponent.RegisterPreferencesAndBests(Hub, Resources);
        Preferences = DiContainer.Resolve<PreferencesManager>();
        Bests = DiContainer.Resolve<PersonalBestsManager>();
        GameState = new GameState();
        StartupManagerComponent.RegisterGameState(GameState);
        // In the game a run registers this state when it starts. No level runs here, so the
        // harness registers it for the screens.
        LevelState = DiContainer.RegisterInstance(new LevelState());
        tickSystem.UpdateRegistrations();

        Screens = GameScreensBuilder.Build(Resources, ShareSheet);
    }

    public string DataFolder { get; }

    public MemoryLogSink LogSink { get; } = new();

    public HeadlessDriver Driver { get; }

    public ScriptedInput Input { get; }

    public MessagingHub Hub { get; }

    public MessageRecorder Messages { get; }

    public CoroutineFactory Factory { get; }

    public LocalizationManager Localization { get; }

    public SettingsManager<GameSettings> SettingsManager { get; }

    public GameSettings Settings { get; }

    public GameState GameState { get; }

    public LevelState LevelState { get; }

    public MainThreadQueue Queue { get; } = new();

    public LocalGameServicesClient Services { get; }

    public ResourcesContextComponent Resources { get; }

    public UiLayersManager Layers { get; }

    public FocusNavigationSystem Navigation { get; }

    public PreferencesManager Preferences { get; }

    public PersonalBestsManager Bests { get; }

    public GameScreens Screens { get; }

    public RecordingShareSheet ShareSheet { get; } = new();

    /// <summary>Whether the frame loop stands in for a window that draws and hands out screenshots.</summary>
    public bool DrawsFrames { get; set; } = true;

    /// <summary>
    /// Pop and Electro have two tracks each, while Rock, Classic and Country have one, so a filter
    /// can be tested with several matches or a single one. Two authors also appear twice. Each call
    /// builds new objects, so a test may change them.
    /// </summary>
    public static List<TrackSo> SampleTracks() =>
    [
        new() { Id = "aa000000000000000000000000000001", Author = "Mira Solen", TrackName = "Honey Static", Filter = TrackFilters.Pop },
        new() { Id = "aa000000000000000000000000000002", Author = "The Orchard", TrackName = "Iron Orchard", Filter = TrackFilters.Rock },
        new() { Id = "aa000000000000000000000000000003", Author = "Quartet Nine", TrackName = "Clockwork Sonata", Filter = TrackFilters.Classic },
        new() { Id = "aa000000000000000000000000000004", Author = "Dusty Lane", TrackName = "Porchlight Road", Filter = TrackFilters.Country },
        new() { Id = "aa000000000000000000000000000005", Author = "Volta", TrackName = "Voltage Bloom", Filter = TrackFilters.Electro },
        new() { Id = "aa000000000000000000000000000006", Author = "Mira Solen", TrackName = "Paper Lanterns", Filter = TrackFilters.Pop },
        new() { Id = "aa000000000000000000000000000007", Author = "Volta", TrackName = "Neon Undertow", Filter = TrackFilters.Electro },
    ];

    public void Step(int frames = 1) => Driver.Step(frames);

    /// <summary>Opens a screen as the game does and runs the frames its initialisation and showing take.</summary>
    public T Open<T>(UiLayerTypes type, object? argument = null) where T : BaseFawnstepLayerUi
    {
        // The cast fails at once if the layer opened for this type is not a T.
        var layer = (T)Layers.Open(type, argument);
        Step(3);
        return layer;
    }

    /// <summary>Touches the middle of <paramref name="element"/> on the screen, lifts the finger, and runs those frames.</summary>
    public void Tap(Component element)
    {
        // The tap goes through screen coordinates, not straight to the element: a rectangle from
        // 100 to 300 across and 40 to 80 up is touched at (200, 60). Whatever lies on top at that
        // point can therefore take the touch.
        var rect = element.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{element.Name}' has no rectangle.");
        var bounds = rect.GetScreenRect();
        Input.Tap((bounds.XMin + bounds.XMax) / 2f, (bounds.YMin + bounds.YMax) / 2f);
        Step(2);
    }

    public void PressBack()
    {
        Input.PressBack();
        Step(2);
    }

    /// <summary>Runs frames until the local game services have answered everything asked so far.</summary>
    public void SettleServices()
    {
        // An answer's callback may ask the services for more, so one pass is not enough. Each
        // round waits for the background work, then steps a frame in which the host drains the
        // queue; it ends early once the queue is empty and no work is pending. There are at most
        // twenty rounds.
        for (var i = 0; i < 20; i++)
        {
            Assert.True(Services.WaitForPendingWork(TimeSpan.FromSeconds(20)));
            Step();
            if (Queue.PendingCount == 0 && Services.WaitForPendingWork(TimeSpan.Zero)) return;
        }
    }

    /// <summary>Signs the player in (and reports their score), then writes the other players' scores as other devices would have.</summary>
    public void SeedLeaderboard(long? own, params (string Name, long Value)[] others)
    {
        // The callback only runs while SettleServices steps frames, so the flag is checked after
        // that call. A harness built with refuseSignIn is not meant for this method.
        var signedIn = false;
        Services.Authenticate(ok => signedIn = ok);
        SettleServices();
        Assert.True(signedIn);
        // Null signs the player in without a score; zero is still reported as a score.
        if (own is { } value)
        {
            var reported = false;
            Services.ReportScore(value, LeaderboardId, ok => reported = ok);
            SettleServices();
            Assert.True(reported);
        }

        // Without pooling, disposing the connection really closes the database file, which would
        // otherwise stay open and could block the deletion of the folder.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(DataFolder, "game-services.db"), Pooling = false }.ToString());
        connection.Open();
        for (var i = 0; i < others.Length; i++)
        {
            using var command = connection.CreateCommand();
            command.CommandText = """
                INSERT INTO players (id, display_name) VALUES ($id, $name);
                INSERT INTO scores (leaderboard_id, player_id, value, updated_ticks) VALUES ($board, $id, $value, 0);
                """;
            // Ids follow the position in the array, other-0, other-1 and so on, and start again at
            // other-0 with each call.
            command.Parameters.AddWithValue("$id", $"other-{i}");
            command.Parameters.AddWithValue("$name", others[i].Name);
            command.Parameters.AddWithValue("$board", LeaderboardId);
            command.Parameters.AddWithValue("$value", others[i].Value);
            command.ExecuteNonQuery();
        }
    }

    public IReadOnlyList<UiLayerTypes> OpenTypes() => Layers.OpenedLayers.Select(l => l.UiLayerType).ToArray();

    /// <summary>The localized labels that are on screen now.</summary>
    public List<(TextLocalizedComponent Localized, TextLabel Label)> VisibleLocalizedLabels()
    {
        var found = new List<(TextLocalizedComponent, TextLabel)>();
        foreach (var localized in Screens.Canvas.GameObject.GetComponentsInChildren<TextLocalizedComponent>())
        {
            // Localized components without a label on the same object are left out.
            if (localized.GetComponent<TextLabel>() is { } label) found.Add((localized, label));
        }

        return found;
    }

    /// <summary>
    /// Reads the language at the time of the call, so the expected text follows a change of
    /// language during a test.
    /// </summary>
    public string TextOf(string key) => Localization.GetLocalizedString(key, Settings.Language);

    public void Dispose()
    {
        // The order matters: the services let go of their database and the pending file writes
        // finish before the context goes and the folder is deleted.
        Messages.Dispose();
        Services.Dispose();
        Assert.True(BackgroundFileWriter.Shared.WaitForPendingWrites(TimeSpan.FromSeconds(20)));
        context.Dispose();
        try
        {
            // A file that is still held leaves the folder behind without failing the test.
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Stands in for the window: after drawing, it hands the frame's pixels to the asked-for screenshots.</summary>
    private void CompleteScreenshots()
    {
        // Returns before the pixel buffer is allocated, so ordinary frames cost nothing and do not
        // advance the shade.
        if (!ScreenCapture.HasPending) return;
        if (!DrawsFrames)
        {
            ScreenCapture.FailPending("no window in the test");
            return;
        }

        var size = Input.ScreenSize;
        var (width, height) = ((int)size.X, (int)size.Y);
        // Four bytes for each pixel, so the default 540 x 960 screen takes 2,073,600 bytes. All
        // four get the same shade, alpha included.
        var rgba = new byte[width * height * 4];
        frameShade++;
        Array.Fill(rgba, frameShade);
        ScreenCapture.CompletePending(new CapturedFrame(width, height, rgba));
    }

    /// <summary>The composition root's stand-in: ticks the services and delivers the game services' answers every frame.</summary>
    private sealed class HostComponent(ScreenHarness harness) : Component
    {
        protected override void Update()
        {
            // Ticking first means that an answer drained in this frame is seen by the ticked
            // systems in the next one.
            harness.tickSystem.Tick();
            harness.Queue.Drain();
        }
    }
}
