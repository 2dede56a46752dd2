/*
 * Lets the same test run against the local store or a server by hiding how devices, other players
 * and time are made. LocalBackend points each device at one SQLite file in the test folder.
 * ServerBackend starts a host in its constructor and gives each device its own device file, and
 * its two subclasses differ only in the connection string they supply. Devices made by NewDevice
 * are not signed in yet and belong to the caller.
 */
using Microsoft.Data.Sqlite;
using Quelvar.Platform.Services;
using Quelvar.Platform.Threading;

namespace Quelvar.Online.Tests.Support;

/// <summary>Where a game's services live in a test: this computer's store, or a server reached over HTTP.</summary>
public abstract class Backend : IAsyncDisposable
{
    private protected TestFolder Folder { get; } = new();

    /// <summary>Whether every device is its own player; the local store has one player per computer.</summary>
    public abstract bool HasManyPlayers { get; }

    internal abstract Device NewDevice(string playerName = "Tester");

    /// <summary>A second device of the player of <paramref name="first"/>, signed in.</summary>
    internal abstract Device SecondDeviceOf(Device first);

    /// <summary>A score of another player, reached later than every score before it.</summary>
    public abstract void AddOtherPlayer(string board, string name, long value);

    /// <summary>Lets time pass where the backend keeps it (the server's clock).</summary>
    public abstract void PassTime(TimeSpan time);

    public virtual ValueTask DisposeAsync()
    {
        Folder.Dispose();
        return ValueTask.CompletedTask;
    }
}

public sealed class LocalBackend : Backend
{
    /// <summary>
    /// The time stamp given to the last added player, kept so that the next one is later.
    /// </summary>
    private long otherTicks;
    private int others;

    public override bool HasManyPlayers => false;

    private string DatabasePath => Folder.File("game-services.db");

    internal override Device NewDevice(string playerName = "Tester")
    {
        var queue = new MainThreadQueue();
        var client = new LocalGameServicesClient(queue, new LocalGameServicesOptions { DatabasePath = DatabasePath, PlayerName = playerName });
        return new Device(client, queue, client.WaitForPendingWork);
    }

    /// <summary>
    /// The first device is not consulted: a device on the same database file is the same player
    /// already.
    /// </summary>
    internal override Device SecondDeviceOf(Device first)
    {
        var second = NewDevice();
        Assert.True(second.SignIn());
        return second;
    }

    public override void AddOtherPlayer(string board, string name, long value)
    {
        // Written as another computer's player would have been synchronised in: a row of its own, a moment later.
        new LocalGameServicesStore(DatabasePath).Dispose();
        // Opening and closing the store just before makes sure the tables exist even if no device
        // has run yet. Without pooling, the file is released on dispose.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO players (id, display_name) VALUES ($id, $name);
            INSERT INTO scores (leaderboard_id, player_id, value, updated_ticks) VALUES ($board, $id, $value, $ticks);
            """;
        command.Parameters.AddWithValue("$id", $"other-{++others}");
        command.Parameters.AddWithValue("$name", name);
        command.Parameters.AddWithValue("$board", board);
        command.Parameters.AddWithValue("$value", value);
        // Two calls can read the same clock tick. If the last stamp was 1000 and the clock still
        // says 1000, this gives 1001, so the order of arrival holds.
        otherTicks = Math.Max(otherTicks + 1, DateTime.UtcNow.Ticks);
        command.Parameters.AddWithValue("$ticks", otherTicks);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Does nothing, as there is no server clock here to move.
    /// </summary>
    public override void PassTime(TimeSpan time)
    {
    }
}

public class ServerBackend : Backend
{
    /// <summary>
    /// Devices made for other players; no caller sees them, so DisposeAsync closes them.
    /// </summary>
    private readonly List<Device> helpers = [];
    private int devices;

    internal ServerBackend(Func<string, string> connectionString)
    {
        // A constructor cannot await, so it blocks until the server is up. The base class has
        // already created the folder, because its initializers run first.
        Host = ServerHost.StartAsync(connectionString(Folder.Path)).GetAwaiter().GetResult();
    }

    public override bool HasManyPlayers => true;

    internal ServerHost Host { get; }

    internal override Device NewDevice(string playerName = "Tester") => NewDevice(playerName, linkCode: null);

    /// <summary>
    /// The counter gives each device a file of its own, and so an identity of its own, unless a
    /// link code joins it to an existing player.
    /// </summary>
    internal Device NewDevice(string playerName, string? linkCode, TimeSpan? timeout = null)
    {
        var queue = new MainThreadQueue();
        var client = new HttpGameServicesClient(queue, new HttpGameServicesOptions
        {
            Server = Host.Address,
            PlayerName = playerName,
            DeviceFile = Folder.File($"device-{Interlocked.Increment(ref devices)}.json"),
            LinkCode = linkCode,
            RequestTimeout = timeout ?? TimeSpan.FromSeconds(20),
        });
        return new Device(client, queue, client.WaitForPendingWork);
    }

    internal override Device SecondDeviceOf(Device first)
    {
        // Link codes exist only on the HTTP client, so the first device must come from a server
        // backend and must already be signed in.
        var code = first.Answer<string?>(((HttpGameServicesClient)first.Client).CreateLinkCode);
        Assert.NotNull(code);
        var second = NewDevice("Second", code);
        Assert.True(second.SignIn());
        Assert.Equal(first.Client.LocalUserId, second.Client.LocalUserId);
        return second;
    }

    public override void AddOtherPlayer(string board, string name, long value)
    {
        var other = NewDevice(name);
        helpers.Add(other);
        Assert.True(other.SignIn());
        // The hour between sign-in and report makes the gain possible, so the score is public at
        // once. It passes for all devices, as they share the server's clock.
        PassTime(TimeSpan.FromHours(1));
        Assert.True(other.Report(value, board));
    }

    public override void PassTime(TimeSpan time) => Host.Clock.Advance(time);

    public override async ValueTask DisposeAsync()
    {
        // Clients are closed while their server still runs, and the folder goes last because a
        // SQLite server keeps its database there.
        foreach (var helper in helpers) helper.Dispose();
        await Host.DisposeAsync();
        await base.DisposeAsync();
    }
}

public sealed class SqliteServerBackend() : ServerBackend(folder => $"Data Source={Path.Combine(folder, "server.db")}");

/// <summary>
/// Ignores the folder and asks the shared cluster for a new database, so tests do not see each
/// other's rows.
/// </summary>
public sealed class PostgresServerBackend(PostgresCluster cluster) : ServerBackend(_ => cluster.NewDatabase());
