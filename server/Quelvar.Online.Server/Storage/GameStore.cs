using System.Globalization;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Quelvar.Online.Server.Storage;

/// <summary>
/// The server's database: accounts, sessions, leaderboards and saved games, on SQLite (one file, no
/// setup) or PostgreSQL, chosen by the connection string. Every value reaches SQL as a parameter;
/// the queries are shared and only the schema's types differ. Rows of one player are changed under
/// that player's row lock, and bucket counts are always changed in ascending order, so concurrent
/// requests never deadlock.
/// </summary>
internal sealed partial class GameStore : IAsyncDisposable
{
    private readonly DbDataSource source;

    private GameStore(DbDataSource source, Dialect dialect)
    {
        this.source = source;
        Dialect = dialect;
    }

    public Dialect Dialect { get; }

    public static int SchemaVersion => Migrations.For(Dialect.Sqlite).Count;

    /// <summary>
    /// Opens the database named by <paramref name="connectionString"/>: a PostgreSQL one when it names
    /// a Host, an SQLite file otherwise ("Data Source=FILE"); brings its schema up to date.
    /// </summary>
    public static async Task<GameStore> OpenAsync(string connectionString, CancellationToken cancellation = default)
    {
        var store = IsPostgres(connectionString) ? OpenPostgres(connectionString) : OpenSqlite(connectionString);
        try
        {
            await store.MigrateAsync(cancellation);
            return store;
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    public static bool IsPostgres(string connectionString)
    {
        var builder = new DbConnectionStringBuilder { ConnectionString = connectionString };
        return builder.ContainsKey("Host") || builder.ContainsKey("Server");
    }

    public async Task<bool> IsHealthyAsync(CancellationToken cancellation)
    {
        try
        {
            await using var connection = await source.OpenConnectionAsync(cancellation);
            await using var command = Command(connection, null, "SELECT 1");
            return AsLong(await command.ExecuteScalarAsync(cancellation)) == 1;
        }
        catch (DbException)
        {
            return false;
        }
    }

    public ValueTask DisposeAsync() => source.DisposeAsync();

    private static GameStore OpenPostgres(string connectionString)
    {
        // The server asks the same few statements over and over: prepared once per connection, PostgreSQL plans them once.
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 64;
        return new GameStore(NpgsqlDataSource.Create(builder.ConnectionString), Dialect.Postgres);
    }

    private static GameStore OpenSqlite(string connectionString)
    {
        var builder = new SqliteConnectionStringBuilder(connectionString) { Pooling = true };
        var folder = Path.GetDirectoryName(Path.GetFullPath(builder.DataSource));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        return new GameStore(SqliteFactory.Instance.CreateDataSource(builder.ToString()), Dialect.Sqlite);
    }

    private async Task MigrateAsync(CancellationToken cancellation)
    {
        await using var connection = await source.OpenConnectionAsync(cancellation);
        foreach (var setup in Dialect.ConnectionSetup)
        {
            await using var pragma = Command(connection, null, setup);
            await pragma.ExecuteNonQueryAsync(cancellation);
        }

        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        if (Dialect == Dialect.Postgres)
        {
            // Several instances starting at once take turns, so each step runs once.
            await Execute(connection, transaction, "SELECT pg_advisory_xact_lock(7140)", cancellation);
        }

        await Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)", cancellation);
        var current = (int)AsLong(await Scalar(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_version", cancellation));
        var steps = Migrations.For(Dialect);
        if (current > steps.Count)
        {
            throw new InvalidOperationException($"The database has schema version {current}, newer than this server's {steps.Count}.");
        }

        for (var version = current + 1; version <= steps.Count; version++)
        {
            await Execute(connection, transaction, steps[version - 1], cancellation);
            await Execute(connection, transaction, "INSERT INTO schema_version (version) VALUES (@version)", cancellation, ("version", version));
        }

        await transaction.CommitAsync(cancellation);
    }

    private async Task<T> InTransaction<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellation)
    {
        await using var connection = await source.OpenConnectionAsync(cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        var result = await work(connection, transaction);
        await transaction.CommitAsync(cancellation);
        return result;
    }

    private async Task<T> WithConnection<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellation)
    {
        await using var connection = await source.OpenConnectionAsync(cancellation);
        return await work(connection);
    }

    /// <summary>Locks the player's row for the rest of the transaction; false when the player does not exist.</summary>
    private async Task<(bool Exists, long CreatedMs, bool Hidden)> LockPlayer(DbConnection connection, DbTransaction transaction, string playerId, CancellationToken cancellation)
    {
        await using var command = Command(connection, transaction, "SELECT created_ms, hidden FROM players WHERE id = @player" + Dialect.LockRow, ("player", playerId));
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        return await reader.ReadAsync(cancellation) ? (true, reader.GetInt64(0), reader.GetInt64(1) != 0) : (false, 0, false);
    }

    /// <summary>A number as the database returned it (SQLite and PostgreSQL differ in the types of sums and counts).</summary>
    private static long AsLong(object? value) => Convert.ToInt64(value, CultureInfo.InvariantCulture);

    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }

        return command;
    }

    private static async Task<int> Execute(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancellation, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteNonQueryAsync(cancellation);
    }

    private static async Task<object?> Scalar(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancellation, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        var value = await command.ExecuteScalarAsync(cancellation);
        return value is DBNull ? null : value;
    }
}
