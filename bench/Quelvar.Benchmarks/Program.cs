/*
 * Chooses the run by the first argument: an exact mode name starts one measurement and returns,
 * and anything else goes with all the arguments to the BenchmarkDotNet switcher.
 */
using BenchmarkDotNet.Running;
using Quelvar.Benchmarks;

if (args.Length > 0 && args[0] == "game-run")
{
    // The invariant culture reads "2.5" the same on every machine; a missing or unreadable number
    // gives 10.
    var minutes = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var m) ? m : 10.0;
    GameRun.Measure(minutes);
    return;
}

if (args.Length > 0 && args[0] == "render-alloc")
{
    RenderBenchmarks.MeasureAllocations(args.Length > 1 && int.TryParse(args[1], out var f) ? f : 600);
    return;
}

if (args.Length > 0 && args[0] == "window-frames")
{
    // The folder is the third argument, so it can only be given together with a level count.
    WindowFrames.Measure(args.Length > 1 && int.TryParse(args[1], out var levels) ? levels : 3, args.Length > 2 ? args[2] : null);
    return;
}

if (args.Length > 0 && args[0] == "library-scan")
{
    LibraryScanRun.Measure(args.Length > 1 && int.TryParse(args[1], out var files) ? files : 20_000);
    return;
}

if (args.Length > 0 && args[0] == "menu-scan")
{
    MenuScanRun.Measure(args.Length > 1 && int.TryParse(args[1], out var tracks) ? tracks : 20_000);
    return;
}

if (args.Length > 0 && args[0] == "menu-scan-window")
{
    MenuScanWindowRun.Measure(args.Length > 1 && int.TryParse(args[1], out var tracks) ? tracks : 20_000);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
