namespace Quelvar.Benchmarks;

/// <summary>
/// The data folder of a whole-game run: a fresh one, removed afterwards (a first run, which renders
/// the built-in music into its cache), or the folder named by FAWNSTEP_BENCH_DATA, kept, so the
/// next run with it starts as every later start does, from the filled cache.
/// </summary>
internal sealed class BenchData : IDisposable
{
    private readonly bool fresh;

    public BenchData(string prefix)
    {
        var named = Environment.GetEnvironmentVariable("FAWNSTEP_BENCH_DATA");
        fresh = string.IsNullOrEmpty(named);
        Path = fresh ? Directory.CreateTempSubdirectory(prefix).FullName : Directory.CreateDirectory(named!).FullName;
        Console.WriteLine($"data folder: {Path} ({(fresh ? "fresh" : "kept")})");
    }

    public string Path { get; }

    public void Dispose()
    {
        if (fresh) Directory.Delete(Path, recursive: true);
    }
}
