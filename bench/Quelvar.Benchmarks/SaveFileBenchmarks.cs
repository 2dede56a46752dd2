/*
 * Times saving and loading one game state, both in memory and through a file. Setup fills the
 * state, points the data folder at a temporary one, and leaves behind the serialized bytes and the
 * saved file that the two reading benchmarks need.
 */
using Assets.Common.Scripts.Managers;
using Assets.Scripts.Models;
using BenchmarkDotNet.Attributes;
using Quelvar.Platform.Nrbf;
using Quelvar.Platform.Storage;

namespace Quelvar.Benchmarks;

/// <summary>Writing and reading the game state: in memory, and through "save.data" with its atomic replace.</summary>
[MemoryDiagnoser]
public class SaveFileBenchmarks
{
    private readonly NrbfObjectSerializer<GameState> serializer = new();
    private readonly GameState state = new() { GemsCount = 1234, TotalScore = 5000000000, LastSaveDate = DateTimeOffset.UtcNow };
    private string folder = string.Empty;
    private byte[] bytes = [];
    private BinaryFileManager<GameState> store = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Twelve random ids of 32 characters each give the list some content to serialize.
        for (var index = 0; index < 12; index++)
        {
            state.OpenedTrackIds.Add(Guid.NewGuid().ToString("N"));
        }

        folder = Directory.CreateTempSubdirectory("fawnstep-bench-").FullName;
        DataFolder.Configure(folder);
        store = new BinaryFileManager<GameState>("save.data");
        bytes = serializer.Serialize(state);
        store.Save(state);
        // The write happens on a background worker, so wait for it here; otherwise LoadTheFile
        // could run before the file exists.
        BackgroundFileWriter.Shared.WaitForPendingWrites(Timeout.InfiniteTimeSpan);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DataFolder.Configure(null);
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public byte[] SerializeToMemory() => serializer.Serialize(state);

    [Benchmark]
    public GameState? DeserializeFromMemory() => serializer.Deserialize(bytes);

    /// <summary>What the main thread pays for a save: the snapshot and the hand-over to the worker.</summary>
    [Benchmark]
    public void SaveAndWaitForTheFile()
    {
        // The timing covers the wait as well as the call to Save, so it includes the work of the
        // file writer.
        store.Save(state);
        BackgroundFileWriter.Shared.WaitForPendingWrites(Timeout.InfiniteTimeSpan);
    }

    [Benchmark]
    public GameState? LoadTheFile() => store.Load();
}
