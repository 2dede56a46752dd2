namespace Quelvar.Online.Server.Storage;

/// <summary>What differs between the two databases the server runs on; every query is otherwise shared.</summary>
internal sealed record Dialect(string Name, string Blob, string Identity, string LockRow, IReadOnlyList<string> ConnectionSetup)
{
    public static Dialect Sqlite { get; } = new("SQLite", "BLOB", "INTEGER PRIMARY KEY AUTOINCREMENT", string.Empty,
        ["PRAGMA journal_mode = WAL", "PRAGMA synchronous = FULL"]);

    public static Dialect Postgres { get; } = new("PostgreSQL", "BYTEA", "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY", " FOR UPDATE", []);
}
