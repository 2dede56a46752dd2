/*
 * Ties devices to players: a device proves itself by the hash of its secret, belongs to one player
 * at a time and holds refresh tokens that are spent and replaced within a family. SignInAsync
 * yields the Account that AddRefreshTokenAsync needs to store a token, and UseRefreshTokenAsync
 * then swaps each token for the next. A code stored by AddLinkCodeAsync is consumed by a later
 * sign-in, which puts that device on the code's player. Sequences that must hold together run
 * through InTransaction, the rest through WithConnection. Callers pass in the hashes and the
 * current time; nothing here reads a clock.
 */
using System.Data.Common;
using Quelvar.Online.Contract;
using Quelvar.Online.Server.Security;

namespace Quelvar.Online.Server.Storage;

/// <summary>Devices, accounts, refresh tokens and link codes.</summary>
internal sealed partial class GameStore
{
    public sealed record Account(string PlayerId, string DisplayName, string DeviceId);

    /// <summary>
    /// Signs a device in by the hash of its secret. An unknown device joins the account of a valid
    /// link code, or gets a new account when <paramref name="create"/> allows; a known device with a
    /// link code moves to that account. Null when the secret is wrong, the code is not valid, or an
    /// unknown device may not create an account.
    /// </summary>
    public Task<Account?> SignInAsync(string deviceId, string secretHash, string? displayName, bool create, string? linkCodeHash, long nowMs, CancellationToken cancellation) =>
        InTransaction(async (connection, transaction) =>
        {
            string? storedHash = null, playerId = null;
            // On PostgreSQL the suffix is FOR UPDATE, so two sign-ins of one stored device take
            // turns. An unknown device has no row to lock.
            await using (var command = Command(connection, transaction, "SELECT secret_hash, player_id FROM devices WHERE id = @device" + Dialect.LockRow, ("device", deviceId)))
            await using (var reader = await command.ExecuteReaderAsync(cancellation))
            {
                if (await reader.ReadAsync(cancellation))
                {
                    storedHash = reader.GetString(0);
                    playerId = reader.GetString(1);
                }
            }

            // Checked before the link code is touched, so a wrong secret can neither use up a code
            // nor move the device.
            if (storedHash is not null && !Secrets.SameHash(storedHash, secretHash))
            {
                return null;
            }

            string? linkedPlayer = null;
            if (linkCodeHash is not null)
            {
                // Deleting with RETURNING tests and spends the code in one statement, so it works
                // only once. The bound is strict: a code that expires at 1000 is already refused
                // when now is 1000.
                linkedPlayer = await Scalar(connection, transaction, "DELETE FROM link_codes WHERE hash = @hash AND expires_ms > @now RETURNING player_id",
                    cancellation, ("hash", linkCodeHash), ("now", nowMs)) as string;
                if (linkedPlayer is null) return null;
            }

            if (storedHash is null)
            {
                var name = Limits.CleanDisplayName(displayName);
                // A name is needed only to create an account. A device joining through a link code
                // passes without one, and any name it sent is ignored.
                if (linkedPlayer is null && (!create || name is null)) return null;
                if (linkedPlayer is null)
                {
                    playerId = Secrets.NewId("p");
                    await Execute(connection, transaction, "INSERT INTO players (id, display_name, created_ms) VALUES (@id, @name, @now)",
                        cancellation, ("id", playerId), ("name", name), ("now", nowMs));
                }
                else
                {
                    playerId = linkedPlayer;
                }

                await Execute(connection, transaction, "INSERT INTO devices (id, player_id, secret_hash, created_ms) VALUES (@id, @player, @hash, @now)",
                    cancellation, ("id", deviceId), ("player", playerId), ("hash", secretHash), ("now", nowMs));
            }
            else if (linkedPlayer is not null && linkedPlayer != playerId)
            {
                playerId = linkedPlayer;
                await Execute(connection, transaction, "UPDATE devices SET player_id = @player WHERE id = @id", cancellation, ("player", playerId), ("id", deviceId));
                // Each token row carries its own player id, which UseRefreshTokenAsync trusts.
                // Tokens left from before the move would keep signing this device in as its former
                // player.
                await Execute(connection, transaction, "DELETE FROM refresh_tokens WHERE device_id = @id", cancellation, ("id", deviceId));
            }

            // Read back from the player's row because the name may come from any branch above:
            // just inserted, the linked player's, or the one the device already had.
            var displayed = await Scalar(connection, transaction, "SELECT display_name FROM players WHERE id = @id", cancellation, ("id", playerId)) as string;
            return displayed is null ? null : new Account(playerId!, displayed, deviceId);
        }, cancellation);

    /// <summary>
    /// Stores the token only while the device still belongs to the account's player. If a link code
    /// moved the device after sign-in, the SELECT yields no row, nothing is inserted and the result
    /// is false. The used column is left to its default, which must read as 0 for the token to
    /// count as unspent.
    /// </summary>
    public Task<bool> AddRefreshTokenAsync(string hash, Account account, string family, long expiresMs, CancellationToken cancellation) =>
        WithConnection(async connection => await Execute(connection, null, """
            INSERT INTO refresh_tokens (hash, player_id, device_id, family, expires_ms)
            SELECT @hash, @player, @device, @family, @expires WHERE EXISTS (SELECT 1 FROM devices WHERE id = @device AND player_id = @player)
            """, cancellation, ("hash", hash), ("player", account.PlayerId), ("device", account.DeviceId), ("family", family), ("expires", expiresMs)) == 1, cancellation);

    /// <summary>
    /// Spends a refresh token and stores its successor in the same family. A token spent before is a
    /// replay: the whole family is revoked, so a stolen token stops working for thief and owner alike.
    /// </summary>
    public Task<(Account Account, string Family)?> UseRefreshTokenAsync(string hash, string nextHash, long nextExpiresMs, long nowMs, CancellationToken cancellation) =>
        InTransaction<(Account, string)?>(async (connection, transaction) =>
        {
            string player, device, family;
            long expires, used;
            // The row lock on PostgreSQL makes a second use of the same token wait until the first
            // has finished.
            await using (var command = Command(connection, transaction, "SELECT player_id, device_id, family, expires_ms, used FROM refresh_tokens WHERE hash = @hash" + Dialect.LockRow, ("hash", hash)))
            await using (var reader = await command.ExecuteReaderAsync(cancellation))
            {
                if (!await reader.ReadAsync(cancellation)) return null;
                (player, device, family, expires, used) = (reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3), reader.GetInt64(4));
            }

            // Tested before the expiry, so replaying a spent token revokes its family even when
            // that token has also expired.
            if (used != 0)
            {
                await Execute(connection, transaction, "DELETE FROM refresh_tokens WHERE family = @family", cancellation, ("family", family));
                return null;
            }

            if (expires <= nowMs) return null;
            // The spent row is marked and kept, not deleted: without it a replay would look like
            // an unknown hash and the family would stay valid.
            await Execute(connection, transaction, "UPDATE refresh_tokens SET used = 1 WHERE hash = @hash", cancellation, ("hash", hash));
            // The successor keeps player, device and family but takes a new expiry, so regular use
            // extends the session.
            await Execute(connection, transaction, "INSERT INTO refresh_tokens (hash, player_id, device_id, family, expires_ms) VALUES (@hash, @player, @device, @family, @expires)",
                cancellation, ("hash", nextHash), ("player", player), ("device", device), ("family", family), ("expires", nextExpiresMs));
            var name = await Scalar(connection, transaction, "SELECT display_name FROM players WHERE id = @id", cancellation, ("id", player)) as string;
            return name is null ? null : (new Account(player, name, device), family);
        }, cancellation);

    public Task<bool> AddLinkCodeAsync(string playerId, string hash, long expiresMs, long nowMs, CancellationToken cancellation) =>
        WithConnection(async connection =>
        {
            // Clears out expired codes of all players, so unused ones do not pile up. The bound is
            // the exact complement of the one in SignInAsync: no code is both purged here and
            // still accepted there.
            await Execute(connection, null, "DELETE FROM link_codes WHERE expires_ms <= @now", cancellation, ("now", nowMs));
            // Inserts nothing, and so returns false, when the player does not exist.
            return await Execute(connection, null, "INSERT INTO link_codes (hash, player_id, expires_ms) SELECT @hash, @player, @expires WHERE EXISTS (SELECT 1 FROM players WHERE id = @player)",
                cancellation, ("hash", hash), ("player", playerId), ("expires", expiresMs)) == 1;
        }, cancellation);

    /// <summary>
    /// Stores the name as given, without the CleanDisplayName step that sign-in applies; false when
    /// no player has this id.
    /// </summary>
    public Task<bool> RenameAsync(string playerId, string displayName, CancellationToken cancellation) =>
        WithConnection(async connection =>
            await Execute(connection, null, "UPDATE players SET display_name = @name WHERE id = @id", cancellation, ("name", displayName), ("id", playerId)) == 1, cancellation);

    public Task<bool> PlayerExistsAsync(string playerId, CancellationToken cancellation) =>
        WithConnection(async connection =>
            await Scalar(connection, null, "SELECT 1 FROM players WHERE id = @id", cancellation, ("id", playerId)) is not null, cancellation);

    /// <summary>The public profiles of these players in the order asked, unknown and hidden ones left out, each once.</summary>
    public Task<List<ProfileAnswer>> LoadProfilesAsync(IReadOnlyList<string> ids, CancellationToken cancellation) =>
        WithConnection(async connection =>
        {
            var profiles = new List<ProfileAnswer>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var id in ids)
            {
                // The id is recorded before the lookup, so a repeated id costs one query even if
                // it is unknown. Asking for b, a, b gives b, a.
                if (id is null || !seen.Add(id)) continue;
                if (await Scalar(connection, null, "SELECT display_name FROM players WHERE id = @id AND hidden = 0", cancellation, ("id", id)) is string name)
                {
                    profiles.Add(new ProfileAnswer(id, name));
                }
            }

            return profiles;
        }, cancellation);

    /// <summary>
    /// Gathers what is stored about one player through a single transaction; null when the player
    /// does not exist.
    /// </summary>
    public Task<ExportAnswer?> ExportAsync(string playerId, CancellationToken cancellation) =>
        InTransaction<ExportAnswer?>(async (connection, transaction) =>
        {
            string name;
            long created;
            // The block scope closes this reader before Rows runs its next command on the same
            // connection.
            await using (var command = Command(connection, transaction, "SELECT display_name, created_ms FROM players WHERE id = @id", ("id", playerId)))
            await using (var reader = await command.ExecuteReaderAsync(cancellation))
            {
                if (!await reader.ReadAsync(cancellation)) return null;
                (name, created) = (reader.GetString(0), reader.GetInt64(1));
            }

            var devices = await Rows(connection, transaction, "SELECT id, created_ms FROM devices WHERE player_id = @id ORDER BY created_ms, id", playerId,
                r => new ExportedDevice(r.GetString(0), r.GetInt64(1)), cancellation);
            // Joins public and held scores into one list, the public ones labelled by a constant
            // and the others by their stored state. ORDER BY 1, 3 sorts by board, then by time
            // achieved or submitted.
            var scores = await Rows(connection, transaction, """
                SELECT board, value, achieved_ms, 'public' FROM scores WHERE player_id = @id
                UNION ALL SELECT board, value, submitted_ms, state FROM held_scores WHERE player_id = @id
                ORDER BY 1, 3
                """, playerId, r => new ExportedScore(r.GetString(0), r.GetInt64(1), r.GetInt64(2), r.GetString(3)), cancellation);
            // Every stored copy is exported, so a name appears twice while two devices' commits
            // wait beside each other.
            var saves = await Rows(connection, transaction, "SELECT name, played_ms, modified_ms, data FROM saved_games WHERE player_id = @id ORDER BY name, id", playerId,
                r => new ExportedSavedGame(r.GetString(0), r.GetInt64(1), r.GetInt64(2), Convert.ToBase64String((byte[])r.GetValue(3))), cancellation);
            return new ExportAnswer(new ProfileAnswer(playerId, name), created, devices, scores, saves);
        }, cancellation);

    /// <summary>Deletes the account with its devices, sessions, link codes, scores (and their counts) and saved games.</summary>
    public Task<bool> DeleteAccountAsync(string playerId, CancellationToken cancellation) =>
        InTransaction(async (connection, transaction) =>
        {
            if (!(await LockPlayer(connection, transaction, playerId, cancellation)).Exists) return false;
            // Scores go through this helper, not the table loop below, because it also lowers the
            // bucket counts. A plain DELETE would leave ranks and totals counting a player who is
            // gone.
            await RemovePublicScores(connection, transaction, playerId, null, cancellation);
            foreach (var table in (string[])["held_scores", "saved_games", "link_codes", "refresh_tokens", "devices"])
            {
                // Table names cannot be SQL parameters; the interpolated ones come only from the
                // fixed list above.
                await Execute(connection, transaction, $"DELETE FROM {table} WHERE player_id = @id", cancellation, ("id", playerId));
            }

            // The player's row goes last, after the rows that carry its id.
            await Execute(connection, transaction, "DELETE FROM players WHERE id = @id", cancellation, ("id", playerId));
            return true;
        }, cancellation);

    private static async Task<List<T>> Rows<T>(DbConnection connection, DbTransaction? transaction, string sql, string playerId, Func<DbDataReader, T> read, CancellationToken cancellation)
    {
        var rows = new List<T>();
        await using var command = Command(connection, transaction, sql, ("id", playerId));
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        while (await reader.ReadAsync(cancellation)) rows.Add(read(reader));
        return rows;
    }
}
