/*
 * Lets a test call a LocalGameServicesClient and read its answer in one statement, without a
 * running frame loop. Answer hands the client a callback, then alternates between waiting for the
 * client's pending work and draining the queue on the test's thread until the callback has run.
 * Instances can share one database file, and the one that made the folder must be disposed last,
 * because its Dispose deletes the file under the others.
 */
using Microsoft.Data.Sqlite;
using Quelvar.Platform.Services;
using Quelvar.Platform.Tests.Storage;
using Quelvar.Platform.Threading;

namespace Quelvar.Platform.Tests.Services;

/// <summary>A local game-services client on a fresh database in a temporary folder, with the frame loop's queue.</summary>
internal sealed class LocalServices : IDisposable
{
    private readonly TestFolder folder;
    private readonly bool ownsFolder;

    public LocalServices(bool refuseSignIn = false, string? playerName = "Tester", LocalServices? sameDatabaseAs = null)
    {
        // Taking the other instance's folder gives both clients the same game-services.db, as two
        // devices of one store would have.
        folder = sameDatabaseAs?.folder ?? new TestFolder();
        ownsFolder = sameDatabaseAs is null;
        DatabasePath = folder.File("game-services.db");
        Client = new LocalGameServicesClient(Queue, new LocalGameServicesOptions
        {
            DatabasePath = DatabasePath,
            PlayerName = playerName,
            RefuseSignIn = refuseSignIn,
        });
    }

    public MainThreadQueue Queue { get; } = new();

    public LocalGameServicesClient Client { get; }

    public string DatabasePath { get; }

    /// <summary>Makes the call, then runs frames until its answer has come, and returns the answer.</summary>
    public T Answer<T>(Action<Action<T>> call)
    {
        var answered = false;
        T value = default!;
        call(result =>
        {
            Assert.False(answered, "The answer came twice.");
            answered = true;
            value = result;
        });
        // An answer given during the call itself skips the loop. Otherwise the loop stops at the
        // first answer or after 100 frames, so a lost answer fails the test instead of hanging it.
        for (var frame = 0; frame < 100 && !answered; frame++)
        {
            Assert.True(Client.WaitForPendingWork(TimeSpan.FromSeconds(20)));
            Queue.Drain();
        }

        Assert.True(answered, "No answer came.");
        return value;
    }

    public (SavedGameRequestStatus Status, TMeta Meta) Answer<TMeta>(Action<Action<SavedGameRequestStatus, TMeta>> call) =>
        Answer<(SavedGameRequestStatus, TMeta)>(done => call((status, meta) => done((status, meta))));

    public bool SignIn() => Answer<bool>(Client.Authenticate);

    /// <summary>Adds a score of another player straight into the database, as a second device would have left it.</summary>
    public void AddOtherPlayer(string leaderboardId, string id, string name, long value, long updatedTicks = 0)
    {
        // Without pooling, disposing the connection closes the file at once; a pooled handle could
        // block the deletion of the folder on Windows.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        // The players and scores tables must already exist.
        command.CommandText = """
            INSERT INTO players (id, display_name) VALUES ($id, $name);
            INSERT INTO scores (leaderboard_id, player_id, value, updated_ticks) VALUES ($leaderboard, $id, $value, $ticks);
            """;
        command.Parameters.AddWithValue("$id", id);
        command.Parameters.AddWithValue("$name", name);
        command.Parameters.AddWithValue("$leaderboard", leaderboardId);
        command.Parameters.AddWithValue("$value", value);
        command.Parameters.AddWithValue("$ticks", updatedTicks);
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        Client.Dispose();
        if (ownsFolder)
        {
            folder.Dispose();
        }
    }
}
