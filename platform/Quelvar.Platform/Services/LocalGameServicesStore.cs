/*
 * Keeps one SQLite connection open and turns calls into parameterised SQL for sign-in, scores and
 * saved games. The constructor opens the file and migrates its schema before any other method can
 * run, so the rest of the code may assume the tables exist. Public methods that write, or that
 * need several consistent reads, work inside a transaction, and an exception before the commit
 * rolls it back as the transaction is disposed. Saved games use optimistic concurrency: the row
 * returned by an open carries an id and a revision, a commit compares them with the table, and a
 * mismatch yields a second copy that the next open by that name resolves.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Quelvar.Platform.Services;

/// <summary>
/// The SQLite database behind <see cref="LocalGameServicesClient"/>: the local player, leaderboard
/// scores and saved games. Created and brought to the current schema on first use. Used from the
/// client's worker thread only. Every value reaches SQL as a parameter.
/// </summary>
internal sealed class LocalGameServicesStore : IDisposable
{
    /// <summary>
    /// The entry at index i takes the schema from version i to i + 1. Schema changes go in as new
    /// entries at the end, because a database that has recorded a version does not run that entry
    /// again. AUTOINCREMENT on saved_games keeps the id of a deleted copy from being reused, so an
    /// old id cannot point at a later game.
    /// </summary>
    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE meta (key TEXT PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE players (id TEXT PRIMARY KEY, display_name TEXT NOT NULL);
        CREATE TABLE scores (
            leaderboard_id TEXT NOT NULL,
            player_id TEXT NOT NULL REFERENCES players (id),
            value INTEGER NOT NULL,
            updated_ticks INTEGER NOT NULL,
            PRIMARY KEY (leaderboard_id, player_id));
        CREATE TABLE saved_games (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            name TEXT NOT NULL,
            revision INTEGER NOT NULL,
            played_ticks INTEGER NOT NULL,
            modified_ticks INTEGER NOT NULL,
            data BLOB NOT NULL);
        CREATE INDEX saved_games_by_name ON saved_games (name);
        """,
    ];

    /// <summary>
    /// Gives equal values one shared rank but a distinct position, so a page can be cut by position
    /// without gaps. Values 50, 40, 40, 30 get ranks 1, 2, 2, 4 and positions 1, 2, 3, 4; among
    /// equals, the earlier update comes first, then the player id. A query built on this must
    /// supply $leaderboard.
    /// </summary>
    private const string Ranked = """
        WITH ranked AS (
            SELECT player_id, value,
                   RANK() OVER (ORDER BY value DESC) AS rank,
                   ROW_NUMBER() OVER (ORDER BY value DESC, updated_ticks, player_id) AS position
            FROM scores WHERE leaderboard_id = $leaderboard)
        """;

    private readonly SqliteConnection connection;

    public LocalGameServicesStore(string databasePath)
    {
        // The full path is taken first so that a bare file name still yields a folder.
        var folder = Path.GetDirectoryName(Path.GetFullPath(databasePath));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // Without pooling, disposing the connection really closes the file, which moving it aside
        // depends on. SQLite enforces REFERENCES per connection, so ForeignKeys is what makes a
        // score for an unknown player fail.
        var builder = new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = false, ForeignKeys = true };
        connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Migrate();
        }
        catch
        {
            // Closed at once, so a caller may move the file aside.
            connection.Dispose();
            // Rethrown unchanged, since the client reads the SQLite error code to decide whether
            // to replace the file.
            throw;
        }
    }

    public static int SchemaVersion => Migrations.Length;

    /// <summary>Makes sure the local player exists with <paramref name="displayName"/>, remembers the sign-in, and returns the player's id.</summary>
    public string SignIn(string displayName)
    {
        // The id, the player row and the sign-in flag are committed together, so a failure
        // part-way cannot leave an id in meta without its player.
        using var transaction = connection.BeginTransaction();
        var id = GetMeta("local_player_id", transaction);
        if (id is null)
        {
            // Generated at the first sign-in and read back afterwards, so a different display name
            // renames the same player and the scores stay attached.
            id = "local-" + Guid.NewGuid().ToString("N");
            SetMeta("local_player_id", id, transaction);
        }

        // An upsert changes the name in place; replacing the row would delete it first, which the
        // foreign key from scores forbids once the player has a score.
        Execute(transaction, "INSERT INTO players (id, display_name) VALUES ($id, $name) ON CONFLICT (id) DO UPDATE SET display_name = excluded.display_name",
            ("$id", id), ("$name", displayName));
        SetMeta("signed_in_before", "1", transaction);
        transaction.Commit();
        return id;
    }

    public bool HasSignedInBefore() => GetMeta("signed_in_before", null) == "1";

    /// <summary>Keeps the player's best value on the leaderboard.</summary>
    public void ReportScore(string leaderboardId, string playerId, long value, DateTime nowUtc)
    {
        using var transaction = connection.BeginTransaction();
        // The WHERE clause makes an equal or lower value a no-op that also leaves the time alone.
        // After 120 is stored, another 120 keeps the earlier time and so its place among ties.
        Execute(transaction, """
            INSERT INTO scores (leaderboard_id, player_id, value, updated_ticks) VALUES ($leaderboard, $player, $value, $now)
            ON CONFLICT (leaderboard_id, player_id) DO UPDATE SET value = excluded.value, updated_ticks = excluded.updated_ticks
            WHERE excluded.value > scores.value
            """, ("$leaderboard", leaderboardId), ("$player", playerId), ("$value", value), ("$now", nowUtc.Ticks));
        transaction.Commit();
    }

    public LeaderboardScorePage LoadPlayerCentredScores(string leaderboardId, string playerId, int rowCount)
    {
        // One transaction gives the count, the player's position and the rows the same view of the
        // table.
        using var transaction = connection.BeginTransaction();
        var count = Convert.ToInt64(Scalar(transaction, "SELECT COUNT(*) FROM scores WHERE leaderboard_id = $leaderboard", ("$leaderboard", leaderboardId)), CultureInfo.InvariantCulture);

        LeaderboardScore? own = null;
        long ownPosition = 0;
        using (var command = Command(transaction, Ranked + " SELECT value, rank, position FROM ranked WHERE player_id = $player",
                   ("$leaderboard", leaderboardId), ("$player", playerId)))
        using (var reader = command.ExecuteReader())
        {
            if (reader.Read())
            {
                own = new LeaderboardScore(playerId, reader.GetInt64(0), (ulong)reader.GetInt64(1));
                ownPosition = reader.GetInt64(2);
            }
        }

        // Centred on the player when possible, kept full near either end; the top for a player without a score.
        var first = own is null ? 1 : Math.Max(1, ownPosition - (rowCount - 1) / 2);
        // Pulls the window back from the end of the list. With 10 entries, 5 rows and position 9,
        // centring gives 7, the limit 10 - 5 + 1 lowers it to 6, and rows 6 to 10 are returned.
        // With 3 entries the limit is -1, and the outer Max restores 1.
        first = Math.Max(1, Math.Min(first, count - rowCount + 1));
        // Inclusive, to match BETWEEN; it may lie past the last entry, which just gives a shorter
        // page.
        var last = first + rowCount - 1;

        var rows = new List<LeaderboardScore>();
        using (var command = Command(transaction, Ranked + " SELECT player_id, value, rank FROM ranked WHERE position BETWEEN $first AND $last ORDER BY position",
                   ("$leaderboard", leaderboardId), ("$first", first), ("$last", last)))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                rows.Add(new LeaderboardScore(reader.GetString(0), reader.GetInt64(1), (ulong)reader.GetInt64(2)));
            }
        }

        transaction.Commit();
        return new LeaderboardScorePage(rows, own, (ulong)count);
    }

    /// <summary>
    /// Profiles follow the order of the first mention of an id; repeats and unknown ids are
    /// dropped, so the result can be shorter than the request and must be matched by id, not index.
    /// </summary>
    public UserProfile[] LoadUsers(IReadOnlyList<string> userIds)
    {
        var profiles = new List<UserProfile>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // One command serves the whole loop, with $id set anew before each execution.
        using var command = Command(null, "SELECT display_name FROM players WHERE id = $id", ("$id", string.Empty));
        foreach (var id in userIds)
        {
            if (!seen.Add(id))
            {
                continue;
            }

            command.Parameters["$id"].Value = id;
            if (command.ExecuteScalar() is string name)
            {
                profiles.Add(new UserProfile(id, name));
            }
        }

        return profiles.ToArray();
    }

    /// <summary>Opens the saved game, creating an empty one; of conflicting copies the longest played one is kept and the rest removed.</summary>
    public SavedGameRow OpenSavedGame(string name, DateTime nowUtc)
    {
        // Choosing the copy to keep and deleting the others form one unit, so no failure can
        // remove copies without the choice being settled.
        using var transaction = connection.BeginTransaction();
        SavedGameRow? kept = null;
        using (var command = Command(transaction, """
                   SELECT id, revision, played_ticks, modified_ticks FROM saved_games WHERE name = $name
                   ORDER BY played_ticks DESC, modified_ticks DESC, id DESC LIMIT 1
                   """, ("$name", name)))
        using (var reader = command.ExecuteReader())
        {
            if (reader.Read())
            {
                kept = new SavedGameRow(reader.GetInt64(0), name, reader.GetInt64(1),
                    TimeSpan.FromTicks(reader.GetInt64(2)), new DateTime(reader.GetInt64(3), DateTimeKind.Utc));
            }
        }

        if (kept is null)
        {
            // The empty blob satisfies NOT NULL and lets a new game be read as zero bytes, while
            // null is left to mean a missing row.
            var id = Convert.ToInt64(Scalar(transaction, """
                INSERT INTO saved_games (name, revision, played_ticks, modified_ticks, data) VALUES ($name, 0, 0, $now, zeroblob(0))
                RETURNING id
                """, ("$name", name), ("$now", nowUtc.Ticks)), CultureInfo.InvariantCulture);
            kept = new SavedGameRow(id, name, 0, TimeSpan.Zero, nowUtc);
        }
        else
        {
            // An earlier open may still hold the id of a copy deleted here: reading it then gives
            // null, and committing it inserts a new copy.
            Execute(transaction, "DELETE FROM saved_games WHERE name = $name AND id <> $id", ("$name", name), ("$id", kept.Id));
        }

        transaction.Commit();
        return kept;
    }

    /// <summary>The data of the stored copy, or null when that copy no longer exists.</summary>
    public byte[]? ReadSavedGame(long id) =>
        Scalar(null, "SELECT data FROM saved_games WHERE id = $id", ("$id", id)) as byte[];

    /// <summary>
    /// Writes over the copy that was opened when nobody committed it since; otherwise keeps the new
    /// data as a conflicting copy, which the next open settles by played time.
    /// </summary>
    public SavedGameRow CommitSavedGame(SavedGameRow opened, TimeSpan playedTime, byte[] data, DateTime nowUtc)
    {
        using var transaction = connection.BeginTransaction();
        // The revision test detects a commit made since the open. If two opens both saw revision
        // 3, the first commit matches and stores 4; the second matches no row and takes the insert
        // branch below.
        var updated = Execute(transaction, """
            UPDATE saved_games SET data = $data, played_ticks = $played, modified_ticks = $now, revision = revision + 1
            WHERE id = $id AND revision = $revision
            """, ("$data", data), ("$played", playedTime.Ticks), ("$now", nowUtc.Ticks), ("$id", opened.Id), ("$revision", opened.Revision));
        SavedGameRow row;
        if (updated == 1)
        {
            // Mirrors what the UPDATE stored, without reading the row again.
            row = opened with { Revision = opened.Revision + 1, PlayedTime = playedTime, ModifiedUtc = nowUtc };
        }
        else
        {
            var id = Convert.ToInt64(Scalar(transaction, """
                INSERT INTO saved_games (name, revision, played_ticks, modified_ticks, data) VALUES ($name, 0, $played, $now, $data)
                RETURNING id
                """, ("$name", opened.Name), ("$played", playedTime.Ticks), ("$now", nowUtc.Ticks), ("$data", data)), CultureInfo.InvariantCulture);
            row = new SavedGameRow(id, opened.Name, 0, playedTime, nowUtc);
        }

        transaction.Commit();
        return row;
    }

    public void Dispose() => connection.Dispose();

    private void Migrate()
    {
        Execute(null, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        // An empty version table counts as 0, so a new database runs the migrations from the
        // first.
        var current = Convert.ToInt32(Scalar(null, "SELECT COALESCE(MAX(version), 0) FROM schema_version"), CultureInfo.InvariantCulture);
        if (current > Migrations.Length)
        {
            // The client treats this as a failed request and leaves the file in place, as it sets
            // aside a database only for certain SQLite errors.
            throw new InvalidOperationException(
                $"The game-services database has schema version {current}, newer than this program's {Migrations.Length}.");
        }

        for (var version = current + 1; version <= Migrations.Length; version++)
        {
            // The schema change and its version number commit together, so an interrupted upgrade
            // resumes at the step that failed.
            using var transaction = connection.BeginTransaction();
            Execute(transaction, Migrations[version - 1]);
            Execute(transaction, "INSERT INTO schema_version (version) VALUES ($version)", ("$version", version));
            transaction.Commit();
        }
    }

    private string? GetMeta(string key, SqliteTransaction? transaction) =>
        Scalar(transaction, "SELECT value FROM meta WHERE key = $key", ("$key", key)) as string;

    private void SetMeta(string key, string value, SqliteTransaction transaction) =>
        Execute(transaction, "INSERT INTO meta (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            ("$key", key), ("$value", value));

    private SqliteCommand Command(SqliteTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        // While a transaction is open on the connection, the provider refuses commands that do not
        // carry it, so null is valid only outside one.
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        return command;
    }

    /// <summary>
    /// Returns the number of rows changed, which CommitSavedGame uses to tell a match from a
    /// conflict.
    /// </summary>
    private int Execute(SqliteTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(transaction, sql, parameters);
        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// Gives the first column of the first row, or null when there is no row; GetMeta and
    /// ReadSavedGame pass that null on as "not found".
    /// </summary>
    private object? Scalar(SqliteTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = Command(transaction, sql, parameters);
        return command.ExecuteScalar();
    }
}
