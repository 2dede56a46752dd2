/*
 * Checks that AtomicFile.Write leaves either the old content or the new at the path, whether it
 * succeeds, throws, meets a full disk or is killed midway. The bytes go to a temporary file in the
 * same folder first, and a rename then puts them in place. The kill test runs the writer in a
 * child process, because a test can't kill itself.
 */
using Quelvar.Platform.Storage;

namespace Quelvar.Platform.Tests.Storage;

public class AtomicFileTests
{
    [Fact]
    public void ReplacesTheWholeFileAndLeavesNoTemporaryFile()
    {
        using var folder = new TestFolder();
        var path = folder.File("save.data");
        // The old file is longer than the new content, so overwriting it in place without cutting
        // it would leave 497 old bytes at the end.
        File.WriteAllBytes(path, new byte[500]);

        AtomicFile.Write(path, [1, 2, 3]);

        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Equal(["save.data"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void AWriteThatFailsBeforeTheRenameLeavesTheOldFile()
    {
        using var folder = new TestFolder();
        var path = folder.File("save.data");
        File.WriteAllBytes(path, [9, 9, 9]);

        var failure = Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write(new byte[4096]);
            throw new IOException("disk full");
        }));

        Assert.Equal("disk full", failure.Message);
        Assert.Equal([9, 9, 9], File.ReadAllBytes(path));
        Assert.False(File.Exists(AtomicFile.TemporaryPathFor(path)));
    }

    [Fact]
    public void AFullDiskLeavesTheOldFileAndNoTemporaryFile()
    {
        // Where this device is missing, the test returns early and counts as passed.
        if (!File.Exists("/dev/full")) return;
        using var folder = new TestFolder();
        var path = folder.File("save.data");
        File.WriteAllBytes(path, [9, 9, 9]);
        // The temporary file leads to the device that answers every write with "no space left".
        File.CreateSymbolicLink(AtomicFile.TemporaryPathFor(path), "/dev/full");

        Assert.ThrowsAny<IOException>(() => AtomicFile.Write(path, [1, 2, 3]));

        Assert.Equal([9, 9, 9], File.ReadAllBytes(path));
        Assert.Equal(["save.data"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void LeftoverTemporaryFilesFromBeforeTheStartAreRemoved()
    {
        using var folder = new TestFolder();
        // A file goes only if it ends in .tmp and was last written before this moment, which
        // leaves two of the five.
        var start = DateTime.UtcNow;
        foreach (var name in new[] { "save.data.tmp", "settings.data.tmp", "save.data", "notes.txt" })
        {
            File.WriteAllBytes(folder.File(name), []);
            File.SetLastWriteTimeUtc(folder.File(name), start.AddMinutes(-5));
        }

        File.WriteAllBytes(folder.File("window.json.tmp"), [1]);

        Assert.Equal(2, AtomicFile.RemoveStaleTemporaryFiles(folder.Path, start));
        // A temporary file written since the start may belong to a write under way in another process.
        Assert.Equal(["notes.txt", "save.data", "window.json.tmp"], Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void AProcessKilledWhileWritingLeavesAWholeFile()
    {
        using var folder = new TestFolder();
        var path = folder.File("save.data");
        var random = new Random(12);
        for (var round = 0; round < 4; round++)
        {
            using var child = ChildProcess.Start("atomic-writer", path);
            // The child prints this line after its first complete write, so from here on the path
            // must hold a whole file.
            Assert.Equal(ChildProcess.Ready, child.StandardOutput.ReadLine());
            // The delay of 0 to 39 ms moves the kill to different points of a write.
            Thread.Sleep(random.Next(0, 40));
            child.Kill(entireProcessTree: true);
            child.WaitForExit();

            Assert.True(ChildProcess.IsWhole(File.ReadAllBytes(path)), $"round {round}: the file holds a mix of two writes");
        }
    }
}
