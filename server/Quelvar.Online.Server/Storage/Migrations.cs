/*
 * Holds the SQL that builds the database schema, as an ordered list of scripts that
 * GameStore.MigrateAsync runs inside one transaction. The position in the list is the version:
 * MigrateAsync reads the highest recorded number, runs the scripts after it and inserts a row for
 * each. GameStore.SchemaVersion is the length of the SQLite list, so both dialects need the same
 * number of steps.
 */
namespace Quelvar.Online.Server.Storage;

/// <summary>The schema, one step per version; a database records the steps it has taken in schema_version.</summary>
internal static class Migrations
{
    /// <summary>
    /// An empty database is at version 0, so steps[0] runs and 1 is recorded; on the next start the
    /// loop begins at 2, past the end of the list, and nothing runs. An edit to a recorded step
    /// therefore never reaches a database that has taken it, and a schema change goes in as a new
    /// entry at the end. The dialect fills in only the id and blob column types.
    /// </summary>
    public static IReadOnlyList<string> For(Dialect dialect) =>
    [
        $"""
        CREATE TABLE players (
            id TEXT PRIMARY KEY,
            display_name TEXT NOT NULL,
            created_ms BIGINT NOT NULL,
            hidden BIGINT NOT NULL DEFAULT 0);
        CREATE TABLE devices (
            id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL,
            secret_hash TEXT NOT NULL,
            created_ms BIGINT NOT NULL);
        CREATE INDEX devices_by_player ON devices (player_id);
        CREATE TABLE refresh_tokens (
            hash TEXT PRIMARY KEY,
            player_id TEXT NOT NULL,
            device_id TEXT NOT NULL,
            family TEXT NOT NULL,
            expires_ms BIGINT NOT NULL,
            used BIGINT NOT NULL DEFAULT 0);
        CREATE INDEX refresh_tokens_by_family ON refresh_tokens (family);
        CREATE INDEX refresh_tokens_by_player ON refresh_tokens (player_id);
        CREATE TABLE link_codes (
            hash TEXT PRIMARY KEY,
            player_id TEXT NOT NULL,
            expires_ms BIGINT NOT NULL);
        CREATE TABLE scores (
            board TEXT NOT NULL,
            player_id TEXT NOT NULL,
            value BIGINT NOT NULL,
            achieved_ms BIGINT NOT NULL,
            PRIMARY KEY (board, player_id));
        CREATE INDEX scores_in_order ON scores (board, value DESC, achieved_ms, player_id);
        CREATE INDEX scores_by_player ON scores (player_id);
        CREATE TABLE score_buckets (
            board TEXT NOT NULL,
            level BIGINT NOT NULL,
            bucket BIGINT NOT NULL,
            count BIGINT NOT NULL,
            PRIMARY KEY (board, level, bucket));
        CREATE TABLE held_scores (
            id {dialect.Identity},
            board TEXT NOT NULL,
            player_id TEXT NOT NULL,
            value BIGINT NOT NULL,
            submitted_ms BIGINT NOT NULL,
            state TEXT NOT NULL);
        CREATE INDEX held_scores_by_player ON held_scores (player_id);
        CREATE TABLE saved_games (
            id {dialect.Identity},
            player_id TEXT NOT NULL,
            name TEXT NOT NULL,
            revision BIGINT NOT NULL,
            played_ms BIGINT NOT NULL,
            modified_ms BIGINT NOT NULL,
            data {dialect.Blob} NOT NULL);
        CREATE INDEX saved_games_by_name ON saved_games (player_id, name);
        """,
    ];
}
