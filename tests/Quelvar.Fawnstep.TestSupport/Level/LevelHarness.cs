using System.Numerics;
using Assets.Common.Scripts.Audio;
using Assets.Common.Scripts.Constants;
using Assets.Common.Scripts.Contracts;
using Assets.Common.Scripts.Contracts.InputSubscribers;
using Assets.Common.Scripts.Coroutines;
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Managers;
using Assets.Common.Scripts.Messaging;
using Assets.Common.Scripts.Models.Pooling;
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
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Services;

namespace Quelvar.Fawnstep.Testing;

/// <summary>
/// The gameplay scene built by the game's builder, with the level's services created, registered
/// and ticked as the composition root does it, on a headless engine at a fixed frame time with
/// scripted input, the headless audio device and a recording game-services client.
/// </summary>
public sealed class LevelHarness : IDisposable
{
    public const float Frame = 1f / 60f;

    private static readonly Dictionary<float, AudioClip> tracks = new();
    private readonly IDisposable services;
    private readonly IDisposable log;

    public LevelHarness(int seed = 1, Action<LevelSettings>? tune = null, float trackSeconds = 120f, float frameTime = Frame, bool recordMessages = true)
    {
        DiContainer.Reset();
        RandomSource.InitState(seed);
        Driver = new HeadlessDriver(frameTime);
        Input = new ScriptedInput(Driver.Engine) { ScreenSize = new Vector2(1080f, 1920f) };
        Services = new RecordingGameServices();
        services = GameServices.Use(Services);
        Logs = new MemoryLogSink();
        log = Log.Use(Logs);

        Scene = new GameplaySceneBuilder().Build();
        tune?.Invoke(Scene.SettingsManager.LevelSettings);
        var host = new GameObject("StartupHost").AddComponent<TickHost>();

        Factory = DiContainer.RegisterInstance(new CoroutineFactory(host));
        Ticks = DiContainer.RegisterInstance(new TickSystem());
        Hub = DiContainer.RegisterInstance(new MessagingHub());
        Messages = new MessageLog(Hub, recordMessages);
        Leaderboard = DiContainer.RegisterInstance(new LeaderboardManager(Hub));
        DiContainer.RegisterInstance(new InputSystem());
        DiContainer.RegisterInstance(new LocalizationManager());
        DiContainer.RegisterInstance(new BackButtonSystem());

        var objects = Scene.ResourcesContext.GameObjectsContext;
        Pool = DiContainer.RegisterInstance(new ObjectPoolingSystem(objects.ObjectsPoolContainer!));
        Pool.Register<TileComponent>(new ObjectPoolingSettings { MaxItemsCount = 8 });
        Pool.Register<InactiveCircleComponent>(new ObjectPoolingSettings { MaxItemsCount = 45 });
        DiContainer.RegisterInstance(Scene.SettingsManager);
        var distance = Vector3.Distance(Scene.TilesSpawner.Transform.Position, Scene.Player.Transform.Position);
        Scene.TilesSpawner.Initialize(distance, Scene.SettingsManager, Scene.ResourcesContext, Pool, Factory);
        DiContainer.RegisterInstance(Scene.TilesSpawner);
        Jump = DiContainer.RegisterInstance(new PlayerJumpSystem(Scene.Player, Scene.TilesSpawner, Scene.SettingsManager, Hub));
        Landing = DiContainer.RegisterInstance(new PlayerCollisionCheckSystem(Scene.Player, Hub));
        Scene.Player.GameObject.SetActive(false);

        Settings = new GameSettings { IsSoundEnabled = true, Language = SystemLanguage.English, LeaderBoardId = "total-score" };
        DiContainer.RegisterInstance(Settings);
        DiContainer.RegisterInstance<BaseGameSettings>(Settings);
        DiContainer.RegisterInstance(Scene.ResourcesContext);
        Bands = DiContainer.RegisterInstance(new AudioBandSystem());
        Audio = DiContainer.RegisterInstance(new AudioManager(Hub, Scene.MenuMusicPlayer, Factory, Scene.ResourcesContext.AudioSubContext.BackgroundMusic));
        Level = DiContainer.RegisterInstance(new LevelManager(Hub, Factory, Bands, Scene.TilesSpawner, Scene.SettingsManager, Scene.Player,
            Scene.ResourcesContext, Leaderboard, Settings, Audio));
        Ticks.UpdateRegistrations();
        host.Ticks = Ticks;

        State = new GameState();
        DiContainer.RegisterInstance(State);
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
        log.Dispose();
        services.Dispose();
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
