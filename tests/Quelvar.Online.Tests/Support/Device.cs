/*
 * Turns the client's callback calls into plain return values for tests. Each helper goes through
 * Answer, which makes the call, waits for background work and drains the queue as a game's frame
 * loop would. Callbacks therefore run on the test's own thread, inside Drain.
 */
using Quelvar.Platform.Services;
using Quelvar.Platform.Threading;

namespace Quelvar.Online.Tests.Support;

/// <summary>One game's game-services client with its frame loop's queue, and helpers that run frames until an answer comes.</summary>
internal sealed class Device(IGameServicesClient client, MainThreadQueue queue, Func<TimeSpan, bool> waitForWork) : IDisposable
{
    public IGameServicesClient Client { get; } = client;

    public MainThreadQueue Queue { get; } = queue;

    /// <summary>Makes the call, then runs frames until its answer has come once, and returns it.</summary>
    public T Answer<T>(Action<Action<T>> call)
    {
        var answers = 0;
        T value = default!;
        call(result =>
        {
            answers++;
            value = result;
        });
        // The callback must not run inside the call itself; an answer may only arrive through the
        // queue.
        Assert.Equal(0, answers);
        // Up to 100 frames, because draining one may start more work before the answer comes. Each
        // waits at most 30 seconds for the work to finish.
        for (var frame = 0; frame < 100 && answers == 0; frame++)
        {
            Assert.True(waitForWork(TimeSpan.FromSeconds(30)));
            Queue.Drain();
        }

        // Fails both when no answer came and when the callback ran twice.
        Assert.Equal(1, answers);
        return value;
    }

    /// <summary>
    /// Packs the two callback arguments into one tuple so that the single-value version can do the
    /// waiting.
    /// </summary>
    public (SavedGameRequestStatus Status, TMeta Meta) Answer<TMeta>(Action<Action<SavedGameRequestStatus, TMeta>> call) =>
        Answer<(SavedGameRequestStatus, TMeta)>(done => call((status, meta) => done((status, meta))));

    public bool SignIn() => Answer<bool>(Client.Authenticate);

    public bool Report(long value, string board) => Answer<bool>(done => Client.ReportScore(value, board, done));

    public LeaderboardScorePage Page(string board, int rows) => Answer<LeaderboardScorePage>(done => Client.LoadPlayerCentredScores(board, rows, done));

    public SavedGameMetadata Open(string name)
    {
        var (status, game) = Answer<SavedGameMetadata?>(done => Client.OpenSavedGame(name, done));
        // Checked first, so that callers can rely on the returned game not being null.
        Assert.Equal(SavedGameRequestStatus.Success, status);
        return game!;
    }

    public (SavedGameRequestStatus Status, byte[] Data) Read(SavedGameMetadata? game) =>
        Answer<(SavedGameRequestStatus, byte[])>(done => Client.ReadSavedGameData(game, (status, data) => done((status, data))));

    public (SavedGameRequestStatus Status, SavedGameMetadata? Game) Commit(SavedGameMetadata game, TimeSpan played, byte[] data) =>
        Answer<SavedGameMetadata?>(done => Client.CommitSavedGame(game, played, data, done));

    public void Dispose() => (Client as IDisposable)?.Dispose();
}
