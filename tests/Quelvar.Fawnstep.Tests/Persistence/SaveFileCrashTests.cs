/*
 * Starts real child processes that save into the harness's folder, then loads save.data in this
 * process to check that a kill in mid-save, or an exit straight after a save, leaves a complete
 * file.
 */
using Assets.Common.Scripts.Managers;
using Assets.Scripts.Models;
using Quelvar.Testing;

namespace Quelvar.Fawnstep.Tests.Persistence;

public class SaveFileCrashTests
{
    [Fact]
    public void AProcessKilledWhileSavingLeavesALoadableFile()
    {
        using var harness = new PersistenceHarness();
        var random = new Random(5);
        for (var round = 0; round < 4; round++)
        {
            using var child = ChildProcess.Start("save-forever", harness.Folder);
            // Waits for the child's ready line, so that the kill cannot come before there is a
            // file to load.
            Assert.Equal(ChildProcess.Ready, child.StandardOutput.ReadLine());
            // A pause of 0 to 59 ms from a fixed seed shifts the kill within the saving from round
            // to round.
            Thread.Sleep(random.Next(0, 60));
            child.Kill(entireProcessTree: true);
            child.WaitForExit();

            var state = new BinaryFileManager<GameState>("save.data").Load();
            Assert.NotNull(state);
            Assert.Equal(ChildProcess.TrackCount, state.OpenedTrackIds.Count);
            Assert.True(state.GemsCount >= 1);
            Assert.Empty(harness.Warnings());
        }
    }

    [Fact]
    public void AProgramThatEndsRightAfterASaveStillWritesIt()
    {
        using var harness = new PersistenceHarness();

        using var child = ChildProcess.Start("save-and-exit", harness.Folder);
        Assert.True(child.WaitForExit(60_000));

        Assert.Equal(0, child.ExitCode);
        var state = new BinaryFileManager<GameState>("save.data").Load();
        Assert.Equal(42, state?.GemsCount);
        Assert.Equal(ChildProcess.TrackCount, state!.OpenedTrackIds.Count);
    }
}
