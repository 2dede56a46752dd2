/*
 * Checks the file store from the outside: what it loads, what it leaves on disk and what it warns
 * about. Each test opens its own harness, which supplies the folder and the captured warnings.
 * Saves finish in the background, so a test waits for the writes before it loads. Content that
 * cannot be loaded is expected to be moved aside under a new name, with null as the result.
 */
using Assets.Common.Scripts.Managers;
using Quelvar.Persistence.Tests;
using Quelvar.Testing;

namespace Quelvar.Common.Tests.Persistence;

public class BinaryFileManagerTests
{
    [Fact]
    public void NoFileGivesNothingAndTheLastSaveWins()
    {
        using var harness = new PersistenceHarness();
        var store = new BinaryFileManager<StoredCounter>("counter.data");
        Assert.Equal(harness.Folder + "/counter.data", store.FilePath);
        Assert.Null(store.Load());

        var counter = new StoredCounter { Names = ["a"] };
        for (var count = 1; count <= 25; count++)
        {
            counter.Count = count;
            store.Save(counter);
        }

        // Changed after the last Save and before the wait, so that loading 25 and not 99 shows
        // that each save keeps the values from the moment of its call.
        counter.Count = 99;
        harness.WaitForWrites();
        var loaded = store.Load()!;
        Assert.Equal(25, loaded.Count);
        Assert.Equal(["a"], loaded.Names);

        store.RemoveSaveFile();
        Assert.Null(store.Load());
    }

    [Fact]
    public void AnUnreadableFileIsKeptAsideEachTimeAndNeverWrittenOver()
    {
        using var harness = new PersistenceHarness();
        var store = new BinaryFileManager<StoredCounter>("counter.data");
        byte[][] contents = ["not a stored object"u8.ToArray(), [0x00, 0x01, 0x00]];

        // Both rounds use the same path. If the second copy took the name of the first, one of the
        // two contents would be lost and the count below would be 1.
        foreach (var content in contents)
        {
            File.WriteAllBytes(store.FilePath, content);
            Assert.Null(store.Load());
            Assert.False(File.Exists(store.FilePath));
        }

        var kept = Directory.GetFiles(harness.Folder, "counter.data.unreadable-*");
        Assert.Equal(2, kept.Length);
        // Directory listings have no promised order, so both sides are compared as sorted hex
        // strings.
        Assert.Equal(contents.Select(Convert.ToHexString).Order(), kept.Select(f => Convert.ToHexString(File.ReadAllBytes(f))).Order());
        Assert.Equal(2, harness.Warnings().Count(w => w.StartsWith($"{store.FilePath} could not be loaded (", StringComparison.Ordinal) && w.Contains("it was kept as")));
    }

    [Fact]
    public void AFolderWhereTheFileShouldBeIsKeptAsideWithAWarningAndSavingWorksAgain()
    {
        using var harness = new PersistenceHarness();
        var store = new BinaryFileManager<StoredCounter>("counter.data");
        Directory.CreateDirectory(store.FilePath);
        File.WriteAllText(Path.Combine(store.FilePath, "inside.txt"), "kept");

        Assert.Null(store.Load());

        var kept = Assert.Single(Directory.GetDirectories(harness.Folder, "counter.data.unreadable-*"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(kept, "inside.txt")));
        Assert.Contains(harness.Warnings(), w => w.Contains("a folder stands where the file should be") && w.Contains(kept));
        // The path is free again once the folder has been moved, which is what lets this save
        // create its file.
        store.Save(new StoredCounter { Count = 3 });
        harness.WaitForWrites();
        Assert.Equal(3, store.Load()!.Count);
    }
}
