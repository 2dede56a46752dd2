using Quelvar.Online.Contract;

namespace Quelvar.Online.Server.Storage;

/// <summary>
/// Saved games, each player's own. A commit writes over the copy it opened unless another device
/// committed it since; then it is kept beside it, and the next open keeps the copy with the longest
/// played time (the newer one on a tie) and drops the rest, so no device's progress is lost.
/// </summary>
internal sealed partial class GameStore
{
    /// <summary>Opens the saved game, creating an empty one; null when the player does not exist.</summary>
    public Task<SavedGameAnswer?> OpenSavedGameAsync(string playerId, string name, long nowMs, CancellationToken cancellation) =>
        InTransaction<SavedGameAnswer?>(async (connection, transaction) =>
        {
            if (!(await LockPlayer(connection, transaction, playerId, cancellation)).Exists) return null;
            SavedGameAnswer? kept = null;
            await using (var command = Command(connection, transaction, """
                       SELECT id, revision, played_ms, modified_ms FROM saved_games WHERE player_id = @player AND name = @name
                       ORDER BY played_ms DESC, modified_ms DESC, id DESC LIMIT 1
                       """, ("player", playerId), ("name", name)))
            await using (var reader = await command.ExecuteReaderAsync(cancellation))
            {
                if (await reader.ReadAsync(cancellation))
                {
                    kept = new SavedGameAnswer(name, reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3));
                }
            }

            if (kept is null)
            {
                var id = AsLong(await Scalar(connection, transaction, """
                    INSERT INTO saved_games (player_id, name, revision, played_ms, modified_ms, data) VALUES (@player, @name, 0, 0, @now, @data) RETURNING id
                    """, cancellation, ("player", playerId), ("name", name), ("now", nowMs), ("data", Array.Empty<byte>())));
                return new SavedGameAnswer(name, id, 0, 0, nowMs);
            }

            await Execute(connection, transaction, "DELETE FROM saved_games WHERE player_id = @player AND name = @name AND id <> @id",
                cancellation, ("player", playerId), ("name", name), ("id", kept.CopyId));
            return kept;
        }, cancellation);

    /// <summary>The data of the player's copy, or null when the player has no such copy.</summary>
    public Task<byte[]?> ReadSavedGameAsync(string playerId, string name, long copyId, CancellationToken cancellation) =>
        WithConnection(async connection =>
            await Scalar(connection, null, "SELECT data FROM saved_games WHERE id = @id AND player_id = @player AND name = @name",
                cancellation, ("id", copyId), ("player", playerId), ("name", name)) as byte[], cancellation);

    /// <summary>Commits over the opened copy, or beside it when it changed since; null when the player does not exist.</summary>
    public Task<SavedGameAnswer?> CommitSavedGameAsync(string playerId, string name, long copyId, long revision, long playedMs, byte[] data, long nowMs, CancellationToken cancellation) =>
        InTransaction<SavedGameAnswer?>(async (connection, transaction) =>
        {
            if (!(await LockPlayer(connection, transaction, playerId, cancellation)).Exists) return null;
            var updated = await Execute(connection, transaction, """
                UPDATE saved_games SET data = @data, played_ms = @played, modified_ms = @now, revision = revision + 1
                WHERE id = @id AND player_id = @player AND name = @name AND revision = @revision
                """, cancellation, ("data", data), ("played", playedMs), ("now", nowMs), ("id", copyId), ("player", playerId), ("name", name), ("revision", revision));
            if (updated == 1) return new SavedGameAnswer(name, copyId, revision + 1, playedMs, nowMs);

            var id = AsLong(await Scalar(connection, transaction, """
                INSERT INTO saved_games (player_id, name, revision, played_ms, modified_ms, data) VALUES (@player, @name, 0, @played, @now, @data) RETURNING id
                """, cancellation, ("player", playerId), ("name", name), ("played", playedMs), ("now", nowMs), ("data", data)));
            return new SavedGameAnswer(name, id, 0, playedMs, nowMs);
        }, cancellation);
}
