/*
 * Fills the score tables in bulk for load tests and reads back a board's median. SeedAsync drops
 * the ordering index, copies in the scores while counting their buckets in memory, optionally adds
 * the players, writes the counts, then rebuilds the index and refreshes the statistics. The steps
 * share one connection and run strictly one after another. The same seed and player count give the
 * same totals and times.
 */
using Npgsql;
using NpgsqlTypes;
using Quelvar.Online.Server.Storage;

namespace Quelvar.Online.Bench;

/// <summary>Fills a board straight through COPY: players, their scores and the bucket counts, from a seeded log-normal spread of totals.</summary>
internal static class BoardSeeder
{
    /// <summary>A total as players' totals spread: most in the hundreds to thousands, a long tail above.</summary>
    public static long Total(Random random)
    {
        // The Box-Muller transform makes a standard normal value from two uniform ones. NextDouble
        // can return 0 but not 1, so subtracting it from 1 keeps the logarithm away from zero.
        var normal = Math.Sqrt(-2 * Math.Log(1 - random.NextDouble())) * Math.Cos(2 * Math.PI * random.NextDouble());
        // A normal value of 0 gives e^7, about 1,096, which is the median; 2 gives e^10, about
        // 22,026. The cast drops the fraction, so very low draws become 0, and the cap limits the
        // tail.
        return Math.Min((long)Math.Exp(7 + 1.5 * normal), 50_000_000);
    }

    public static async Task SeedAsync(string connectionString, string board, int players, bool withPlayers, int seed)
    {
        var random = new Random(seed);
        // Level 0 holds fine buckets and level 1 coarse ones. Each score adds one to both, so the
        // counts of either level sum to the number of players.
        var counts = new Dictionary<(long Level, long Bucket), long>();
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        // Loading without the index avoids updating it row by row. It covers the whole table, so
        // other boards are without it too until the rebuild below.
        await Run(connection, "DROP INDEX IF EXISTS scores_in_order");
        // The values below must be written in this column order and with these types. The block
        // disposes the importer before the next command, because the connection can do nothing
        // else during a COPY.
        await using (var scores = await connection.BeginBinaryImportAsync("COPY scores (board, player_id, value, achieved_ms) FROM STDIN (FORMAT BINARY)"))
        {
            for (var i = 0; i < players; i++)
            {
                var value = Total(random);
                var fine = ScoreBuckets.Fine(value);
                counts[(0, fine)] = counts.GetValueOrDefault((0, fine)) + 1;
                counts[(1, ScoreBuckets.Coarse(fine))] = counts.GetValueOrDefault((1, ScoreBuckets.Coarse(fine))) + 1;
                await scores.StartRowAsync();
                await scores.WriteAsync(board, NpgsqlDbType.Text);
                await scores.WriteAsync($"{board}-{i}", NpgsqlDbType.Text);
                await scores.WriteAsync(value, NpgsqlDbType.Bigint);
                await scores.WriteAsync(1_600_000_000_000L + random.Next(1_000_000_000), NpgsqlDbType.Bigint);
            }

            // Commits the import; disposing the importer without this call would discard the rows.
            await scores.CompleteAsync();
        }

        if (withPlayers)
        {
            await using var rows = await connection.BeginBinaryImportAsync("COPY players (id, display_name, created_ms, hidden) FROM STDIN (FORMAT BINARY)");
            for (var i = 0; i < players; i++)
            {
                await rows.StartRowAsync();
                // Must be built just like the player id in the scores, or the two tables would not
                // match up.
                await rows.WriteAsync($"{board}-{i}", NpgsqlDbType.Text);
                await rows.WriteAsync($"Player {i}", NpgsqlDbType.Text);
                await rows.WriteAsync(1_500_000_000_000L, NpgsqlDbType.Bigint);
                await rows.WriteAsync(0L, NpgsqlDbType.Bigint);
            }

            await rows.CompleteAsync();
        }

        await using (var buckets = await connection.BeginBinaryImportAsync("COPY score_buckets (board, level, bucket, count) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var ((level, bucket), count) in counts)
            {
                await buckets.StartRowAsync();
                await buckets.WriteAsync(board, NpgsqlDbType.Text);
                await buckets.WriteAsync(level, NpgsqlDbType.Bigint);
                await buckets.WriteAsync(bucket, NpgsqlDbType.Bigint);
                await buckets.WriteAsync(count, NpgsqlDbType.Bigint);
            }

            await buckets.CompleteAsync();
        }

        await Run(connection, "CREATE INDEX scores_in_order ON scores (board, value DESC, achieved_ms, player_id)");
        // VACUUM is refused inside a transaction, so it has to run as a command of its own.
        await Run(connection, "VACUUM ANALYZE");
    }

    /// <summary>The median of a board's values, read back from the database.</summary>
    public static async Task<long> MedianAsync(string connectionString, string board)
    {
        // The discrete percentile picks a stored value and does not interpolate: 10, 20, 30 and 40
        // give 20. The board needs at least one score, as the result is otherwise NULL and the
        // cast throws.
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT percentile_disc(0.5) WITHIN GROUP (ORDER BY value) FROM scores WHERE board = @board", connection);
        command.Parameters.AddWithValue("board", board);
        return (long)(await command.ExecuteScalarAsync())!;
    }

    private static async Task Run(NpgsqlConnection connection, string sql)
    {
        // Allows 20 minutes, since building the index on a large table can outlast the default
        // timeout.
        await using var command = new NpgsqlCommand(sql, connection) { CommandTimeout = 1200 };
        await command.ExecuteNonQueryAsync();
    }
}
