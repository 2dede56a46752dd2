using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Managers;
using Assets.Common.Scripts.Systems;
using Assets.Scripts.Components.System;
using Assets.Scripts.Constants;
using Assets.Scripts.Models;
using Assets.Scripts.Scene.Screens;
using Assets.Scripts.So;
using BenchmarkDotNet.Attributes;
using Quelvar.Platform.Core;
using Quelvar.Platform.Input;
using Quelvar.Platform.Scene;

namespace Quelvar.Benchmarks;

/// <summary>
/// Whole headless frames with a screen open and nothing happening: the main menu with its list,
/// genre bar and crystal label, and the continue offer counting down. Steady frames allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ScreenBenchmarks
{
    private HeadlessDriver driver = null!;
    private GameState gameState = null!;
    private EngineContext context = null!;
    private string folder = null!;

    [Params(UiLayerTypes.MainMenuLayer, UiLayerTypes.ContinueUiLayer)]
    public UiLayerTypes Screen { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("fawnstep-bench-").FullName;
        context = new EngineContext { DataFolder = folder };
        driver = new HeadlessDriver();
        _ = new ScriptedInput(driver.Engine);
        var host = new GameObject("StartupHost").AddComponent<Ticker>();
        var framework = BaseStartupManager.RegisterFrameworkServices(host);
        host.Ticks = framework.Ticks;
        StartupManagerComponent.RegisterSettings(framework.Hub);
        var resources = new GameObject("Resources").AddComponent<ResourcesContextComponent>();
        resources.TrackSubContext.Tracks = Enumerable.Range(0, 10).Select(i => new TrackSo { Author = "Author " + i, TrackName = "Track " + i, Filter = (TrackFilters)(i % 6) }).ToList();
        var layers = StartupManagerComponent.RegisterResources(framework, resources, withScreens: true)!;
        gameState = new GameState { GemsCount = 1250 };
        StartupManagerComponent.RegisterGameState(gameState);
        DiContainer.RegisterInstance(new LevelState { Score = 320 });
        framework.Ticks.UpdateRegistrations();
        GameScreensBuilder.Build(resources);
        layers.Open(Screen);
        driver.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        context.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>One frame; the continue offer's countdown runs out and then stays out, so later frames are its steady state too.</summary>
    [Benchmark]
    public void Frame() => driver.Step();

    /// <summary>A frame in which the crystal count changed, so the menu writes its label anew.</summary>
    [Benchmark]
    public void FrameWithNewCrystalCount()
    {
        gameState.GemsCount++;
        driver.Step();
    }

    private sealed class Ticker : Component
    {
        public TickSystem? Ticks { get; set; }

        protected override void Update() => Ticks?.Tick();
    }
}
