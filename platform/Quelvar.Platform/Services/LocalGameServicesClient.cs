using Microsoft.Data.Sqlite;
using Quelvar.Online.Contract;
using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Storage;
using Quelvar.Platform.Threading;

namespace Quelvar.Platform.Services;

/// <summary>
/// Game services kept on this computer, in an SQLite database in the data folder: the local player
/// (named after the user account unless told otherwise), leaderboards and saved games. The
/// database work runs on a worker thread of its own; the answers are posted to the main-thread
/// queue. A database failure is logged as a warning and answered as a failed request.
/// </summary>
public sealed class LocalGameServicesClient : IBackgroundGameServicesClient
{
    // SQLite's result codes for a damaged database and for a file that is none.
    private const int Corrupt = 11;
    private const int NotADatabase = 26;

    private readonly MainThreadQueue mainThread;
    private readonly string databasePath;
    private readonly string playerName;
    private readonly bool refuseSignIn;
    private readonly WorkerThread worker = new("Game services");

    // Touched on the worker thread only.
    private readonly Dictionary<long, SavedGameRow> openGames = new();
    private LocalGameServicesStore? store;
    private long lastHandle;
    private bool disposed;

    public LocalGameServicesClient(MainThreadQueue mainThread, LocalGameServicesOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(mainThread);
        options ??= new LocalGameServicesOptions();
        this.mainThread = mainThread;
        databasePath = options.DatabasePath ?? DataFolder.GetFilePath("game-services.db");
        playerName = string.IsNullOrWhiteSpace(options.PlayerName) ? Environment.UserName : options.PlayerName.Trim();
        refuseSignIn = options.RefuseSignIn;
    }

    public bool IsSignedIn => LocalUserId is not null;

    public string? LocalUserId { get; private set; }

    public void Authenticate(Action<bool> callback) => SignIn(silently: false, callback);

    public void AuthenticateSilently(Action<bool> callback) => SignIn(silently: true, callback);

    public void ReportScore(long value, string leaderboardId, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var player = LocalUserId;
        if (player is null || string.IsNullOrWhiteSpace(leaderboardId))
        {
            mainThread.Post(() => callback(false));
            return;
        }

        Run("report a score", callback, false, database =>
        {
            database.ReportScore(leaderboardId, player, value, DateTime.UtcNow);
            return true;
        });
    }

    public void LoadPlayerCentredScores(string leaderboardId, int rowCount, Action<LeaderboardScorePage> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var player = LocalUserId;
        if (player is null || string.IsNullOrWhiteSpace(leaderboardId) || rowCount <= 0)
        {
            mainThread.Post(() => callback(LeaderboardScorePage.Empty));
            return;
        }

        Run("load scores", callback, LeaderboardScorePage.Empty,
            database => database.LoadPlayerCentredScores(leaderboardId, player, rowCount));
    }

    public void LoadUsers(IReadOnlyList<string> userIds, Action<UserProfile[]> callback)
    {
        ArgumentNullException.ThrowIfNull(userIds);
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsSignedIn)
        {
            mainThread.Post(() => callback([]));
            return;
        }

        var ids = userIds.ToArray();
        Run("load users", callback, [], database => database.LoadUsers(ids));
    }

    public void OpenSavedGame(string name, Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Refusal(Limits.IsValidSavedGameName(name)) is { } refusal)
        {
            mainThread.Post(() => callback(refusal, null));
            return;
        }

        Run<(SavedGameRequestStatus Status, SavedGameMetadata? Game)>("open a saved game", answer => callback(answer.Status, answer.Game), (SavedGameRequestStatus.InternalError, null),
            database =>
            {
                var row = database.OpenSavedGame(name, DateTime.UtcNow);
                var handle = ++lastHandle;
                openGames[handle] = row;
                return (SavedGameRequestStatus.Success, Metadata(row, handle));
            });
    }

    public void ReadSavedGameData(SavedGameMetadata? game, Action<SavedGameRequestStatus, byte[]> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Refusal(game is not null) is { } refusal)
        {
            mainThread.Post(() => callback(refusal, []));
            return;
        }

        var handle = game!.Handle;
        Run<(SavedGameRequestStatus Status, byte[] Data)>("read a saved game", answer => callback(answer.Status, answer.Data), (SavedGameRequestStatus.InternalError, []),
            database =>
            {
                if (!openGames.TryGetValue(handle, out var row))
                {
                    return (SavedGameRequestStatus.BadInputError, []);
                }

                return database.ReadSavedGame(row.Id) is { } data
                    ? (SavedGameRequestStatus.Success, data)
                    : (SavedGameRequestStatus.InternalError, []);
            });
    }

    public void CommitSavedGame(SavedGameMetadata game, TimeSpan totalPlayedTime, byte[] data, Action<SavedGameRequestStatus, SavedGameMetadata?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var valid = game is not null && data is not null && totalPlayedTime >= TimeSpan.Zero && data.Length <= Limits.MaxSavedGameBytes;
        if (Refusal(valid) is { } refusal)
        {
            mainThread.Post(() => callback(refusal, null));
            return;
        }

        var handle = game!.Handle;
        var copy = (byte[])data!.Clone();
        Run<(SavedGameRequestStatus Status, SavedGameMetadata? Game)>("commit a saved game", answer => callback(answer.Status, answer.Game), (SavedGameRequestStatus.InternalError, null),
            database =>
            {
                if (!openGames.Remove(handle, out var opened))
                {
                    return (SavedGameRequestStatus.BadInputError, null);
                }

                var row = database.CommitSavedGame(opened, totalPlayedTime, copy, DateTime.UtcNow);
                return (SavedGameRequestStatus.Success, Metadata(row, 0));
            });
    }

    /// <summary>Blocks until the database work asked for so far is done (the answers may still wait in the queue).</summary>
    public bool WaitForPendingWork(TimeSpan timeout) => worker.WaitIdle(timeout);

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        worker.Post(() =>
        {
            store?.Dispose();
            store = null;
        });
        worker.Dispose();
    }

    private static SavedGameMetadata Metadata(SavedGameRow row, long handle) =>
        new(row.Name, row.PlayedTime, row.ModifiedUtc, handle);

    /// <summary>The status that refuses a saved-game request before it reaches the database, or null to go on.</summary>
    private SavedGameRequestStatus? Refusal(bool valid) =>
        !IsSignedIn ? SavedGameRequestStatus.AuthenticationError
        : !valid ? SavedGameRequestStatus.BadInputError
        : null;

    /// <summary>
    /// Opens the database on the worker now, so that the first request (the sign-in at start-up)
    /// does not wait for it. A database that cannot be opened is left for that request, which
    /// tries again and reports the failure as it always does.
    /// </summary>
    public void OpenAhead() => worker.Post(() =>
    {
        try
        {
            store ??= OpenStore();
        }
        catch (Exception exception) when (exception is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Reported by the request that needs the database.
        }
    });

    private void SignIn(bool silently, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Run(silently ? "sign in silently" : "sign in", (Action<string?>)(id =>
            {
                // Set here, on the main thread, so the state never changes between two frames' reads.
                LocalUserId = id;
                callback(id is not null);
            }), null,
            database => refuseSignIn || (silently && !database.HasSignedInBefore()) ? null : database.SignIn(playerName));
    }

    /// <summary>
    /// Opens the database; a file that is no database or a damaged one is kept aside with its
    /// journal files, as the other stored files are, and a fresh database takes its place.
    /// </summary>
    private LocalGameServicesStore OpenStore()
    {
        try
        {
            return new LocalGameServicesStore(databasePath);
        }
        catch (SqliteException exception) when (exception.SqliteErrorCode is NotADatabase or Corrupt && File.Exists(databasePath))
        {
            UnreadableFile.KeepAside(databasePath, exception.Message);
            foreach (var journal in new[] { "-wal", "-shm", "-journal" })
            {
                if (File.Exists(databasePath + journal)) UnreadableFile.KeepAside(databasePath + journal, "it belongs to the unreadable database");
            }

            return new LocalGameServicesStore(databasePath);
        }
    }

    /// <summary>Runs <paramref name="work"/> on the worker and posts its result, or <paramref name="failed"/> after a logged failure.</summary>
    private void Run<T>(string what, Action<T> answer, T failed, Func<LocalGameServicesStore, T> work) =>
        worker.Post(() =>
        {
            T result;
            try
            {
                store ??= OpenStore();
                result = work(store);
            }
            catch (Exception exception) when (exception is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                Log.Warning($"Game services could not {what}: {exception.Message}");
                result = failed;
            }

            mainThread.Post(() => answer(result));
        });
}
