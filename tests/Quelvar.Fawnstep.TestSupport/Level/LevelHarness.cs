using System.Numerics;
using Assets.Common.Scripts.Audio;
using Assets.Common.Scripts.Constants;
using Assets.Common.Scripts.Contracts.InputSubscribers;
using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Managers;
using Assets.Common.Scripts.Messaging;
using Assets.Common.Scripts.Models.State;
using Assets.Common.Scripts.Systems;
using Assets.Scripts.Components.Go;
using Assets.Scripts.Components.System;
using Assets.Scripts.Managers;
using Assets.Scripts.Models;
using Assets.Scripts.Models.Messages;
using Assets.Scripts.Scene;
using Assets.Scripts.So;
using Assets.Scripts.Systems;
using Quelvar.Platform.Audio;
using Quelvar.Platform.Core;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Input;
using Quelvar.Platform.Scene;

namespace Quelvar.Fawnstep.Testing;

/// <summary>
/// The gameplay scene built by the game's builder, with the level's services created and
/// registered by the composition root's own methods and ticked as the root does it, in an engine
/// context of its own: a headless engine at a fixed frame time with scripted input, the headless
/// audio device, a seeded random source, a temporary data folder and a recording game-services client.
/// </summary>
public sealed class LevelHarness : IDisposable
{
    public const float Frame = 1f / 60f;

    private static readonly Dictionary<float, AudioClip> tracks = new();
    private readonly EngineContext context;
    private readonly string dataFolder;

    public LevelHarness(int seed = 1, Action<LevelSettings>? tune = null, float trackSeconds = 120f, float frameTime = Frame, bool recordMessages = true)
    {
        dataFolder = Directory.CreateTempSubdirectory("fawnstep-level-").FullName;
        Services = new RecordingGameServices();
        Logs = new MemoryLogSink();
        context = new EngineContext { Random = new Random(seed), LogSink = Logs, GameServices = Services, DataFolder = dataFolder };
        Driver = new HeadlessDriver(frameTime);
        Input = new ScriptedInput(Driver.Engine) { ScreenSize = new Vector2(1080f, 1920f) };

        Scene = new GameplaySceneBuilder().Build();
        tune?.Invoke(Scene.SettingsManager.LevelSettings);
        var host = new GameObject("StartupHost").AddComponent<TickHost>();

        // The root's own registrations, but for the screen manager: the level runs without screens.
        var framework = BaseStartupManager.RegisterFrameworkServices(host);
        Factory = framework.Coroutines;
        Ticks = framework.Ticks;
        Hub = framework.Hub;
        Messages = new MessageLog(Hub, recordMessages);
        Leaderboard = framework.Leaderboard;
        var resources = Scene.ResourcesContext;
        var level = StartupManagerComponent.RegisterLevelServices(framework, resources);
        Pool = level.Pool;
        Jump = level.Jump;
        Landing = level.Landing;
        Settings = StartupManagerComponent.RegisterSettings(Hub);
        Settings.IsSoundEnabled = true;
        Settings.Language = SystemLanguage.English;
        Settings.LeaderBoardId = "total-score";
        StartupManagerComponent.RegisterResources(framework, resources, withScreens: false);
        (Audio, Level) = StartupManagerComponent.RegisterMusicAndLevel(framework, resources, level, Settings, Scene.MenuMusicPlayer);
        Bands = DiContainer.Resolve<AudioBandSystem>();
        Ticks.UpdateRegistrations();
        host.Ticks = Ticks;

        State = new GameState();
        StartupManagerComponent.RegisterGameState(State);
        var objects = resources.GameObjectsContext;
        Pool.Fill<InactiveCircleComponent>(objects.InactiveCircleComponentPf!);
        Pool.Fill<TileComponent>(objects.Tile!);
        Factory.Create().Add(Scene.CircleEffects.Initialize).Add(Scene.SteeringArea.Initialize).Run();
        // The touch dispatch records a finger only while some button listens for touches going down,
        // as the screens' buttons do in the game.
        DiContainer.Resolve<InputSystem>().Register(new GameObject("ButtonStandIn").AddComponent<ButtonStandIn>());

        Track = new TrackSo { Author = "Test", TrackName = "Pulse", Clip = TrackClip(trackSeconds) };
        Driver.Step(3);
    }

    public HeadlessDriver Driver { get; }

    public ScriptedInput Input { get; }

    public RecordingGameServices Services { get; }

    public MemoryLogSink Logs { get; }

    public GameplayScene Scene { get; }

    public CoroutineFactory Factory { get; }

    public TickSystem Ticks { get; }

    public MessagingHub Hub { get; }

    public MessageLog Messages { get; }

    public LeaderboardManager Leaderboard { get; }

    public ObjectPoolingSystem Pool { get; }

    public PlayerJumpSystem Jump { get; }

    public PlayerCollisionCheckSystem Landing { get; }

    public GameSettings Settings { get; }

    public AudioBandSystem Bands { get; }

    public AudioManager Audio { get; }

    public LevelManager Level { get; }

    public GameState State { get; }

    public TrackSo Track { get; }

    public PlayerComponent Player => Scene.Player;

    public IReadOnlyList<TileComponent> Tiles => Scene.TilesSpawner.GetTiles();

    public LevelSettings LevelSettings => Scene.SettingsManager.LevelSettings;

    public LevelState LevelState => DiContainer.Resolve<LevelState>();

    /// <summary>The level track's own player, to read or move its position.</summary>
    public AudioSource TrackPlayer => Driver.Engine.Scene.RootObjects.First(o => o.Name == "RealPlayer").GetComponent<AudioSource>()!;

    /// <summary>Prepares a run and waits until its start screen has been asked for.</summary>
    public void StartLevel()
    {
        Level.StartLevel(Track, State);
        Driver.RunFor(0.55f);
    }

    /// <summary>The play tap of the start screen.</summary>
    public void Play() => Hub.Send(new InitialPlayClickedMessage());

    /// <summary>Puts the player above the tile it will land on next, as a perfect player would.</summary>
    public void SteerOntoTarget()
    {
        var target = Jump.NextTile;
        if (target is null || !Player.GameObject.ActiveSelf) return;
        var local = Player.Transform.LocalPosition;
        Player.Transform.LocalPosition = new Vector3(target.Transform.Position.X, local.Y, local.Z);
    }

    /// <summary>Plays perfectly for <paramref name="seconds"/> of game time.</summary>
    public void PlayPerfectly(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Driver.FrameTime - 1e-4f);
        for (var i = 0; i < frames; i++)
        {
            SteerOntoTarget();
            Driver.Step();
        }
    }

    public void Dispose()
    {
        context.Dispose();
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A beat: a low thump every half second over a quiet hum.</summary>
    private static AudioClip TrackClip(float seconds)
    {
        lock (tracks)
        {
            if (tracks.TryGetValue(seconds, out var cached)) return cached;
            const int rate = 8000;
            var samples = new float[(int)(rate * seconds)];
            for (var i = 0; i < samples.Length; i++)
            {
                var t = (float)i / rate;
                var beat = t % 0.5f;
                samples[i] = 0.6f * MathF.Exp(-beat * 18f) * MathF.Sin(2f * MathF.PI * 70f * t) + 0.08f * MathF.Sin(2f * MathF.PI * 440f * t);
            }

            return tracks[seconds] = new AudioClip("pulse", samples, 1, rate);
        }
    }

    private sealed class ButtonStandIn : Component, ITouchBeginSubscriber
    {
        public bool BlockInput { get; set; }

        public void TouchBeganCallback(Vector2 position)
        {
        }
    }

    /// <summary>The startup host's part: ticks the services every frame.</summary>
    private sealed class TickHost : Component
    {
        public TickSystem? Ticks { get; set; }

        protected override void Update() => Ticks?.Tick();
    }
}
