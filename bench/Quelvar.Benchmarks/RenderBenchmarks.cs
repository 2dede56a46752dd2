using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quelvar.Platform.Core;
using Quelvar.Platform.Raylib;
using Quelvar.Platform.Raylib.Demo;
using Quelvar.Platform.Raylib.Window;
using Quelvar.Platform.Rendering;
using Quelvar.Platform.Scene;

namespace Quelvar.Benchmarks;

/// <summary>
/// One whole frame in a real window (engine frame, drawing, present), uncapped: a level-sized
/// scene (tube, centre, 46 rings, 8 tiles, ball, crystal, sparkles, two texts) against an empty
/// frame. Needs a display; run under xvfb-run for the virtual screen. In process, because the
/// window and its shaders live in this process.
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class RenderBenchmarks
{
    private RaylibHost host = null!;
    private HeadlessDriver driver = null!;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetUpEmpty()
    {
        Open();
        new GameObject("camera").AddComponent<Camera>().Transform.LocalPosition = new Vector3(0f, 0f, -5f);
        driver.Step(30);
    }

    [GlobalSetup(Target = nameof(LevelFrame))]
    public void SetUpLevel()
    {
        Open();
        RenderDemoScene.Build();
        driver.Step(30);
    }

    [GlobalCleanup]
    public void CleanUp() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => driver.Step();

    [Benchmark]
    public void LevelFrame() => driver.Step();

    /// <summary>
    /// Bytes allocated by every thread over <paramref name="frames"/> drawn level frames, after a
    /// warm-up: the exact figure behind the diagnoser's column, which for a frame this slow also
    /// carries the harness's own bytes of each iteration.
    /// </summary>
    public static void MeasureAllocations(int frames)
    {
        var bench = new RenderBenchmarks();
        bench.SetUpLevel();
        bench.driver.Step(120);
        var before = GC.GetTotalAllocatedBytes(precise: true);
        bench.driver.Step(frames);
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"render-alloc: {allocated} bytes in {frames} level frames ({(double)allocated / frames:0.##} per frame)"));
        bench.CleanUp();
    }

    private void Open()
    {
        if (!DisplayProbe.IsDisplayAvailable(out var reason)) throw new InvalidOperationException(reason + " Run the render benchmarks under xvfb-run -a.");
        host = new RaylibHost(new WindowOptions { Title = "Fawnstep render benchmark", VSync = false, TargetFps = 0 });
        driver = new HeadlessDriver();
        host.Attach(driver.Engine);
    }
}
