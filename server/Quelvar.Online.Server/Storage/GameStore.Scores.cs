using System.Data.Common;
using System.Globalization;
using Quelvar.Online.Contract;

namespace Quelvar.Online.Server.Storage;

/// <summary>Leaderboards: each player's best, bucket counts for ranks, and scores held for review.</summary>
internal sealed partial class GameStore
{
    // Ahead of (value, achieved, player) in board order: a higher value, or the same one reached earlier. The plain
    // bound on the value in front lets the database walk the board's index outwards from the player.
    private const string Ahead = "value >= @value AND (value > @value OR achieved_ms < @achieved OR (achieved_ms = @achieved AND player_id < @player))";
    private const string Behind = "value <= @value AND (value < @value OR achieved_ms > @achieved OR (achieved_ms = @achieved AND player_id > @player))";

    // How many rows are ahead of @value: whole coarse buckets above, fine buckets above inside its coarse one, and higher rows in its own fine bucket.
    private const string RankSql = """
        SELECT (SELECT COALESCE(SUM(count), 0) FROM score_buckets WHERE board = @board AND level = 1 AND bucket > @coarse)
             + (SELECT COALESCE(SUM(count), 0) FROM score_buckets WHERE board = @board AND level = 0 AND bucket > @fine AND bucket < @coarse_end)
             + (SELECT COUNT(*) FROM scores WHERE board = @board AND value > @value AND value < @fine_end)
        """;

    public sealed record HeldScore(long Id, string Board, string PlayerId, string DisplayName, long Value, long SubmittedMs, string State);

    private sealed record Entry(string PlayerId, long Value, long AchievedMs);

    /// <summary>
    /// Keeps the better of the stored and the submitted value. A gain the game could not have made
    /// since the player's last accepted score is stored as held, off the public board until reviewed;
    /// so is every score of a hidden player. Null when the player does not exist.
    /// </summary>
    public Task<ScoreAnswer?> SubmitScoreAsync(string board, string playerId, long value, long nowMs, CancellationToken cancellation) =>
        InTransaction<ScoreAnswer?>(async (connection, transaction) =>
        {
            // The player's row lock and best in one round trip.
            (bool Exists, long CreatedMs, bool Hidden) player = default;
            Entry? best = null;
            await using (var command = Command(connection, transaction,
                             $"SELECT created_ms, hidden FROM players WHERE id = @player{Dialect.LockRow}; SELECT value, achieved_ms FROM scores WHERE board = @board AND player_id = @player",
                             ("player", playerId), ("board", board)))
            await using (var reader = await command.ExecuteReaderAsync(cancellation))
            {
                if (await reader.ReadAsync(cancellation)) player = (true, reader.GetInt64(0), reader.GetInt64(1) != 0);
                await reader.NextResultAsync(cancellation);
                if (await reader.ReadAsync(cancellation)) best = new Entry(playerId, reader.GetInt64(0), reader.GetInt64(1));
            }

            if (!player.Exists) return null;
            if (best is not null && value <= best.Value) return new ScoreAnswer(true, true);

            var (baseValue, sinceMs) = best is null ? (0L, player.CreatedMs) : (best.Value, best.AchievedMs);
            if (player.Hidden || !Plausibility.IsPossibleGain(value - baseValue, nowMs - sinceMs))
            {
                await Execute(connection, transaction, "INSERT INTO held_scores (board, player_id, value, submitted_ms, state) VALUES (@board, @player, @value, @now, @state)",
                    cancellation, ("board", board), ("player", playerId), ("value", value), ("now", nowMs), ("state", player.Hidden ? "hidden" : "held"));
                return new ScoreAnswer(true, false);
            }

            await SetBest(connection, transaction, board, playerId, best?.Value, value, nowMs, cancellation);
            return new ScoreAnswer(true, true);
        }, cancellation);

    /// <summary>
    /// Up to <paramref name="rowCount"/> rows of the public board around the player (from the top for a
    /// player without a score), kept full near either end, with shared ranks for equal values.
    /// </summary>
    public Task<ScorePageAnswer> LoadPageAsync(string board, string playerId, int rowCount, CancellationToken cancellation) =>
        // Three round trips at most, each a batch of statements; a page needs no snapshot of its own.
        WithConnection(async connection =>
        {
            Entry? own = null;
            long count;
            await using (var command = Command(connection, null, """
                             SELECT value, achieved_ms FROM scores WHERE board = @board AND player_id = @player;
                             SELECT COALESCE(SUM(count), 0) FROM score_buckets WHERE board = @board AND level = 1
                             """, ("board", board), ("player", playerId)))
            await using (var reader = await command.ExecuteReaderAsync(cancellation))
            {
                if (await reader.ReadAsync(cancellation)) own = new Entry(playerId, reader.GetInt64(0), reader.GetInt64(1));
                await reader.NextResultAsync(cancellation);
                count = await reader.ReadAsync(cancellation) ? AsLong(reader.GetValue(0)) : 0;
            }

            var window = new List<(Entry Entry, long Position)>();
            ScoreRow? ownRow = null;
            long ownRank = 0;
            if (own is null)
            {
                await using var command = Command(connection, null, "SELECT player_id, value, achieved_ms FROM scores WHERE board = @board ORDER BY value DESC, achieved_ms, player_id LIMIT @limit",
                    ("board", board), ("limit", rowCount));
                await using var reader = await command.ExecuteReaderAsync(cancellation);
                var top = await ReadEntries(reader, cancellation);
                for (var i = 0; i < top.Count; i++) window.Add((top[i], i + 1));
            }
            else
            {
                List<Entry> above, below;
                long tiesAhead;
                await using (var command = Command(connection, null, $"""
                                 {RankSql};
                                 SELECT COUNT(*) FROM scores WHERE board = @board AND value = @value AND {Ahead};
                                 SELECT player_id, value, achieved_ms FROM scores WHERE board = @board AND {Ahead} ORDER BY value, achieved_ms DESC, player_id DESC LIMIT @limit;
                                 SELECT player_id, value, achieved_ms FROM scores WHERE board = @board AND {Behind} ORDER BY value DESC, achieved_ms, player_id LIMIT @limit
                                 """, [("achieved", own.AchievedMs), ("player", playerId), ("limit", rowCount - 1), .. RankParameters(board, own.Value)]))
                await using (var reader = await command.ExecuteReaderAsync(cancellation))
                {
                    await reader.ReadAsync(cancellation);
                    ownRank = AsLong(reader.GetValue(0)) + 1;
                    await reader.NextResultAsync(cancellation);
                    await reader.ReadAsync(cancellation);
                    tiesAhead = AsLong(reader.GetValue(0));
                    await reader.NextResultAsync(cancellation);
                    above = await ReadEntries(reader, cancellation);
                    await reader.NextResultAsync(cancellation);
                    below = await ReadEntries(reader, cancellation);
                }

                var position = ownRank + tiesAhead;
                var takeAbove = Math.Min(above.Count, Math.Max((rowCount - 1) / 2, rowCount - 1 - below.Count));
                for (var i = takeAbove - 1; i >= 0; i--) window.Add((above[i], position - i - 1));
                window.Add((own, position));
                for (var i = 0; i < Math.Min(below.Count, rowCount - 1 - takeAbove); i++) window.Add((below[i], position + i + 1));
                ownRow = new ScoreRow(playerId, own.Value, ownRank);
            }

            // A row's rank is the position of the first row with its value. Only the top row's value can
            // start above the window (unless it is the player's own value, whose rank is known).
            var rows = new List<ScoreRow>(window.Count);
            long topRank = 0;
            if (window.Count > 0 && own is not null && window[0].Entry.Value > own.Value)
            {
                topRank = await RankOf(connection, null, board, window[0].Entry.Value, cancellation);
            }

            for (var i = 0; i < window.Count; i++)
            {
                var (entry, position) = window[i];
                var rank = own is not null && entry.Value == own.Value ? ownRank
                    : entry.Value == window[0].Entry.Value && topRank > 0 ? topRank
                    : i > 0 && entry.Value == window[i - 1].Entry.Value ? rows[i - 1].Rank
                    : position;
                rows.Add(new ScoreRow(entry.PlayerId, entry.Value, rank));
            }

            return new ScorePageAnswer(rows, ownRow, count);
        }, cancellation);

    /// <summary>The rank a value has on the board: one more than the number of higher values, counted by buckets.</summary>
    public Task<long> RankAsync(string board, long value, CancellationToken cancellation) =>
        WithConnection(connection => RankOf(connection, null, board, value, cancellation), cancellation);

    public Task<List<HeldScore>> ListHeldAsync(CancellationToken cancellation) =>
        WithConnection(async connection =>
        {
            var held = new List<HeldScore>();
            await using var command = Command(connection, null, """
                SELECT h.id, h.board, h.player_id, p.display_name, h.value, h.submitted_ms, h.state
                FROM held_scores h JOIN players p ON p.id = h.player_id ORDER BY h.id
                """);
            await using var reader = await command.ExecuteReaderAsync(cancellation);
            while (await reader.ReadAsync(cancellation))
            {
                held.Add(new HeldScore(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt64(4), reader.GetInt64(5), reader.GetString(6)));
            }

            return held;
        }, cancellation);

    /// <summary>Puts a held score on the public board (if it beats the player's best there) as achieved when it was submitted.</summary>
    public Task<bool> ApproveHeldAsync(long id, CancellationToken cancellation) =>
        InTransaction(async (connection, transaction) =>
        {
            var held = await HeldById(connection, transaction, id, cancellation);
            if (held is null || !(await LockPlayer(connection, transaction, held.PlayerId, cancellation)).Exists) return false;
            var best = await BestOf(connection, transaction, held.Board, held.PlayerId, cancellation);
            if (best is null || held.Value > best.Value)
            {
                await SetBest(connection, transaction, held.Board, held.PlayerId, best?.Value, held.Value, held.SubmittedMs, cancellation);
            }

            await Execute(connection, transaction, "DELETE FROM held_scores WHERE id = @id", cancellation, ("id", id));
            return true;
        }, cancellation);

    public Task<bool> HideHeldAsync(long id, CancellationToken cancellation) =>
        WithConnection(async connection =>
            await Execute(connection, null, "UPDATE held_scores SET state = 'hidden' WHERE id = @id", cancellation, ("id", id)) == 1, cancellation);

    /// <summary>Takes the player's name and scores off the public boards; the scores, public or held, stay stored as hidden.</summary>
    public Task<bool> HidePlayerAsync(string playerId, CancellationToken cancellation) =>
        InTransaction(async (connection, transaction) =>
        {
            if (!(await LockPlayer(connection, transaction, playerId, cancellation)).Exists) return false;
            await Execute(connection, transaction, "UPDATE players SET hidden = 1 WHERE id = @id", cancellation, ("id", playerId));
            await Execute(connection, transaction, "UPDATE held_scores SET state = 'hidden' WHERE player_id = @id", cancellation, ("id", playerId));
            await RemovePublicScores(connection, transaction, playerId, "hidden", cancellation);
            return true;
        }, cancellation);

    /// <summary>Removes the player's public scores and their counts, keeping them as held scores in <paramref name="keepAs"/> state when given.</summary>
    private static async Task RemovePublicScores(DbConnection connection, DbTransaction transaction, string playerId, string? keepAs, CancellationToken cancellation)
    {
        var boards = new List<(string Board, long Value, long Achieved)>();
        await using (var command = Command(connection, transaction, "SELECT board, value, achieved_ms FROM scores WHERE player_id = @id ORDER BY board", ("id", playerId)))
        await using (var reader = await command.ExecuteReaderAsync(cancellation))
        {
            while (await reader.ReadAsync(cancellation)) boards.Add((reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2)));
        }

        foreach (var (board, value, achieved) in boards)
        {
            if (keepAs is not null)
            {
                await Execute(connection, transaction, "INSERT INTO held_scores (board, player_id, value, submitted_ms, state) VALUES (@board, @player, @value, @at, @state)",
                    cancellation, ("board", board), ("player", playerId), ("value", value), ("at", achieved), ("state", keepAs));
            }

            await MoveCounts(connection, transaction, board, value, null, "DELETE FROM scores WHERE board = @board AND player_id = @player;\n", [("player", playerId)], cancellation);
        }
    }

    private static Task SetBest(DbConnection connection, DbTransaction transaction, string board, string playerId, long? previous, long value, long achievedMs, CancellationToken cancellation) =>
        MoveCounts(connection, transaction, board, previous, value, """
            INSERT INTO scores (board, player_id, value, achieved_ms) VALUES (@board, @player, @value, @achieved)
            ON CONFLICT (board, player_id) DO UPDATE SET value = excluded.value, achieved_ms = excluded.achieved_ms;

            """, [("player", playerId), ("value", value), ("achieved", achievedMs)], cancellation);

    /// <summary>
    /// Runs <paramref name="first"/> and moves one entry's counts from the buckets of <paramref name="from"/> to those of
    /// <paramref name="to"/> (either may be none), in ascending bucket order, all in one batch of statements.
    /// </summary>
    private static async Task MoveCounts(DbConnection connection, DbTransaction transaction, string board, long? from, long? to,
        string first, (string, object?)[] firstParameters, CancellationToken cancellation)
    {
        var changes = new SortedDictionary<(long Level, long Bucket), long>();
        void Add(long value, long delta)
        {
            var fine = ScoreBuckets.Fine(value);
            foreach (var key in ((long, long)[])[(0, fine), (1, ScoreBuckets.Coarse(fine))])
            {
                changes[key] = changes.GetValueOrDefault(key) + delta;
            }
        }

        if (from is { } old) Add(old, -1);
        if (to is { } next) Add(next, 1);
        var sql = new System.Text.StringBuilder(first);
        var parameters = new List<(string, object?)>(firstParameters) { ("board", board) };
        foreach (var ((level, bucket), delta) in changes.Where(c => c.Value != 0))
        {
            var n = parameters.Count;
            sql.Append(CultureInfo.InvariantCulture, $"""
                INSERT INTO score_buckets (board, level, bucket, count) VALUES (@board, @l{n}, @b{n}, @d{n})
                ON CONFLICT (board, level, bucket) DO UPDATE SET count = score_buckets.count + excluded.count;

                """);
            parameters.AddRange([($"l{n}", level), ($"b{n}", bucket), ($"d{n}", delta)]);
        }

        await Execute(connection, transaction, sql.ToString(), cancellation, [.. parameters]);
    }

    private static async Task<long> RankOf(DbConnection connection, DbTransaction? transaction, string board, long value, CancellationToken cancellation) =>
        AsLong(await Scalar(connection, transaction, RankSql, cancellation, RankParameters(board, value))) + 1;

    /// <summary>The parameters of <see cref="RankSql"/> for a value: its buckets and where they end.</summary>
    private static (string, object?)[] RankParameters(string board, long value)
    {
        var fine = ScoreBuckets.Fine(value);
        var coarse = ScoreBuckets.Coarse(fine);
        return [("board", board), ("coarse", coarse), ("fine", fine), ("coarse_end", (coarse + 1) * ScoreBuckets.FinePerCoarse), ("value", value), ("fine_end", ScoreBuckets.NextFineStart(fine))];
    }

    private static async Task<List<Entry>> ReadEntries(DbDataReader reader, CancellationToken cancellation)
    {
        var entries = new List<Entry>();
        while (await reader.ReadAsync(cancellation)) entries.Add(new Entry(reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2)));
        return entries;
    }

    private static async Task<Entry?> BestOf(DbConnection connection, DbTransaction transaction, string board, string playerId, CancellationToken cancellation)
    {
        await using var command = Command(connection, transaction, "SELECT value, achieved_ms FROM scores WHERE board = @board AND player_id = @player", ("board", board), ("player", playerId));
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        return await reader.ReadAsync(cancellation) ? new Entry(playerId, reader.GetInt64(0), reader.GetInt64(1)) : null;
    }

    private static async Task<HeldScore?> HeldById(DbConnection connection, DbTransaction transaction, long id, CancellationToken cancellation)
    {
        await using var command = Command(connection, transaction, "SELECT board, player_id, value, submitted_ms, state FROM held_scores WHERE id = @id", ("id", id));
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        return await reader.ReadAsync(cancellation)
            ? new HeldScore(id, reader.GetString(0), reader.GetString(1), string.Empty, reader.GetInt64(2), reader.GetInt64(3), reader.GetString(4))
            : null;
    }
}
