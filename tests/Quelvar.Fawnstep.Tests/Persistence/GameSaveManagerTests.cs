/*
 * Runs the game's save manager against a harness that supplies a local save.data file, a cloud
 * save service, a message hub and simulated time. A test seeds either copy with the private write
 * helpers, calls Load to build a manager and get its state, then changes that state and sends
 * SaveMessage. Local files are written in the background and cloud writes wait for a periodic
 * tick, so a test must call WaitForWrites before reading the file and RunFor before reading the
 * cloud. The read helpers go round the manager and look at the stored bytes directly.
 */
using Assets.Common.Scripts.DependencyInjection;
using Assets.Common.Scripts.Models.Messaging;
using Assets.Common.Scripts.Models.State;
using Assets.Scripts.Components.System;
using Assets.Scripts.Managers;
using Assets.Scripts.Models;
using Quelvar.Testing;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Nrbf;
using Quelvar.Platform.Scene;
using Quelvar.Platform.Services;

namespace Quelvar.Fawnstep.Tests.Persistence;

public class GameSaveManagerTests
{
    /// <summary>
    /// Must equal the name the manager saves under, which its log line in the played-time test
    /// shows; otherwise the helpers would seed and read a different slot.
    /// </summary>
    private const string CloudName = "GpgCloudSaveSystem-savedata";

    private static readonly DateTimeOffset Earlier = new(2026, 3, 1, 10, 0, 0, TimeSpan.Zero);
    private static readonly NrbfObjectSerializer<GameState> Serializer = new();

    [Theory]
    [InlineData(0, 7)] // equal stamps: the cloud copy
    [InlineData(-60, 3)] // local newer: the local copy
    [InlineData(60, 7)] // cloud newer: the cloud copy
    public void LoadPicksTheCloudCopyUnlessTheLocalOneIsNewer(int cloudMinusLocalSeconds, int expectedGems)
    {
        using var harness = new PersistenceHarness();
        harness.SignIn();
        WriteLocal(harness, new GameState { GemsCount = 3, LastSaveDate = Earlier });
        // ToOffset keeps the instant and changes only the clock reading. With -60 the cloud stamp
        // reads 12:59 at +3 against 10:00 UTC locally, yet it is a minute older, so the local 3
        // gems must win; comparing clock readings would pick 7.
        WriteCloud(harness, new GameState { GemsCount = 7, LastSaveDate = Earlier.AddSeconds(cloudMinusLocalSeconds).ToOffset(TimeSpan.FromHours(3)) }, 0);

        Assert.Equal(expectedGems, Load(harness).State.GemsCount);
        // Loading must not push the winning copy up: the cloud still holds 7 even when the local
        // copy was chosen.
        Assert.Equal(7, ReadCloud(harness).State!.GemsCount);
    }

    [Fact]
    public void ANewDeviceTakesTheCloudCopy()
    {
        using var harness = new PersistenceHarness();
        harness.SignIn();
        WriteCloud(harness, new GameState { GemsCount = 7, TotalScore = 900, LastSaveDate = Earlier }, 0);

        var state = Load(harness).State;

        Assert.Equal((7, 900L), (state.GemsCount, state.TotalScore));
    }

    [Fact]
    public void TheFirstStartEverGivesTheDefaultStateWithAWarning()
    {
        using var harness = new PersistenceHarness();
        harness.SignIn();

        var state = Load(harness).State;

        Assert.Equal((0, 0L, (string?)null, default(DateTimeOffset)), (state.GemsCount, state.TotalScore, state.Version, state.LastSaveDate));
        Assert.Empty(state.OpenedTrackIds);
        // The slot opens without a failure but holds no data, so the warning carries the status
        // Success.
        Assert.Equal(["Error reading game: Success"], harness.Warnings());
    }

    [Fact]
    public void UnreadableCloudDataFallsBackToTheLocalCopyWithAnError()
    {
        using var harness = new PersistenceHarness();
        harness.SignIn();
        WriteLocal(harness, new GameState { GemsCount = 3, LastSaveDate = Earlier });
        // The commit itself succeeds, so the failure comes only when the manager parses the bytes,
        // and the local copy has to step in there.
        Commit(harness, "not a game state"u8.ToArray(), TimeSpan.Zero);

        Assert.Equal(3, Load(harness).State.GemsCount);
        Assert.Contains(harness.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(nameof(NrbfFormatException)));
    }

    [Fact]
    public void SignedOutTheLocalCopyIsUsedAndOnlyTheLocalFileIsWritten()
    {
        using var harness = new PersistenceHarness(refuseSignIn: true);
        harness.SignIn();
        WriteLocal(harness, new GameState { GemsCount = 3, LastSaveDate = Earlier });

        var state = Load(harness).State;
        state.GemsCount = 4;
        harness.Hub.Send(new SaveMessage());
        // 16 seconds go past a whole 15-second cloud interval, so a cloud write would have shown
        // up by now if one were due.
        harness.RunFor(16);
        harness.WaitForWrites();

        Assert.Equal(4, ReadLocal(harness).GemsCount);
        Assert.DoesNotContain(harness.Infos(), line => line.StartsWith("Game ", StringComparison.Ordinal));
        Assert.Empty(harness.Warnings());
    }

    [Fact]
    public void ThreeSavesInFifteenSecondsWriteLocallyThreeTimesAndToTheCloudOnce()
    {
        using var harness = new PersistenceHarness();
        harness.SignIn();
        var (_, state) = Load(harness);

        for (var gems = 1; gems <= 3; gems++)
        {
            state.GemsCount = gems;
            harness.Hub.Send(new SaveMessage());
            harness.WaitForWrites();
            var local = ReadLocal(harness);
            Assert.Equal(gems, local.GemsCount);
            // The save stamps the live state as well as the file, so both carry the same date.
            Assert.Equal(state.LastSaveDate, local.LastSaveDate);
            harness.RunFor(4);
        }

        // The saves went out at 0, 4 and 8 s and 12 s have passed, so the cloud tick is still
        // ahead. Three more seconds reach 15 and give one write holding the last value, and the
        // next 30 s add none because no new save was asked for.
        Assert.Empty(Written(harness));
        harness.RunFor(3);
        Assert.Single(Written(harness));
        harness.RunFor(30);
        Assert.Single(Written(harness));

        var cloud = ReadCloud(harness).State!;
        Assert.Equal(3, cloud.GemsCount);
        Assert.Equal(state.LastSaveDate, cloud.LastSaveDate);
        // DateTimeOffset equality compares instants only, so the UTC offset needs its own check.
        Assert.Equal(TimeSpan.Zero, cloud.LastSaveDate.Offset);
    }

    [Fact]
    public void ThePlayedTimeGrowsByTheWholeSecondsSinceLoadOrTheLastCloudWrite()
    {
        using var harness = new PersistenceHarness();
        harness.SignIn();
        WriteCloud(harness, new GameState { LastSaveDate = Earlier }, 100);
        harness.RunFor(0.25f);
        Load(harness);
        harness.RunFor(0.75f);
        harness.TickSystem.UpdateRegistrations(); // cloud ticks at 16 s, 31 s, 46 s

        harness.RunFor(19);
        // Sent at 20 s, after the 16 s tick, so the tick at 31 s is the first with something to
        // write.
        harness.Hub.Send(new SaveMessage());
        harness.RunFor(11); // 31 - 0.25 = 30.75 s since the load: 30 whole seconds
        Assert.Equal(TimeSpan.FromSeconds(130), ReadCloud(harness).Played);

        harness.Hub.Send(new SaveMessage());
        harness.RunFor(15); // 15 s since the last cloud write
        // The count restarts at the cloud write: 130 + 15 = 145 s, which the log shows as
        // 00:02:25.
        Assert.Equal(TimeSpan.FromSeconds(145), ReadCloud(harness).Played);
        Assert.Equal(2, Written(harness).Length);
        Assert.Contains("'GpgCloudSaveSystem-savedata' (played 00:02:25", Written(harness)[1]);
    }

    /// <summary>
    /// Plays the part of start-up: registers the manager, lets the tick system take up its
    /// registrations, and drains the harness until the callback has run. Assert.Single also proves
    /// that the callback came exactly once. The returned state is the live instance, so a test's
    /// changes to it end up in the next save.
    /// </summary>
    private static (GameSaveManager Manager, GameState State) Load(PersistenceHarness harness)
    {
        var manager = new GameSaveManager(new GameObject("Resources").AddComponent<ResourcesContextComponent>(), harness.Hub);
        DiContainer.RegisterInstance(manager);
        harness.TickSystem.UpdateRegistrations();
        var states = new List<GameState?>();
        manager.Load(states.Add);
        harness.Drain();
        var state = Assert.Single(states)!;
        DiContainer.RegisterInstance(state);
        DiContainer.RegisterInstance<BaseGameState>(state);
        return (manager, state);
    }

    private static string[] Written(PersistenceHarness harness) =>
        harness.Infos().Where(line => line.StartsWith("Game ", StringComparison.Ordinal) && line.EndsWith(" written", StringComparison.Ordinal)).ToArray();

    private static void WriteLocal(PersistenceHarness harness, GameState state) =>
        File.WriteAllBytes(harness.File("save.data"), Serializer.Serialize(state));

    private static GameState ReadLocal(PersistenceHarness harness) =>
        Serializer.Deserialize(File.ReadAllBytes(harness.File("save.data")))!;

    private static void WriteCloud(PersistenceHarness harness, GameState state, int playedSeconds) =>
        Commit(harness, Serializer.Serialize(state), TimeSpan.FromSeconds(playedSeconds));

    /// <summary>
    /// The played time is the slot's new total, not an amount to add. The metadata from Open is
    /// needed first, because a commit is made against an opened game.
    /// </summary>
    private static void Commit(PersistenceHarness harness, byte[] data, TimeSpan played)
    {
        var game = Open(harness);
        var (status, _) = harness.Answer<(SavedGameRequestStatus, SavedGameMetadata?)>(done =>
            harness.Client.CommitSavedGame(game, played, data, (s, m) => done((s, m))));
        Assert.Equal(SavedGameRequestStatus.Success, status);
    }

    /// <summary>
    /// An opened slot without data gives a null state, since zero bytes cannot be deserialized. The
    /// played time comes from the metadata, so each call opens the slot afresh to see the latest
    /// total.
    /// </summary>
    private static (GameState? State, TimeSpan Played) ReadCloud(PersistenceHarness harness)
    {
        var game = Open(harness);
        var data = harness.Answer<byte[]>(done => harness.Client.ReadSavedGameData(game, (_, bytes) => done(bytes)));
        return (data.Length == 0 ? null : Serializer.Deserialize(data), game.TotalTimePlayed);
    }

    private static SavedGameMetadata Open(PersistenceHarness harness) =>
        harness.Answer<SavedGameMetadata?>(done => harness.Client.OpenSavedGame(CloudName, (_, game) => done(game)))!;
}
