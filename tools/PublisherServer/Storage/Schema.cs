/*
 * Brings an SQLite file to the layout the store's INSERT statements expect. Upgrade compares the
 * file's user_version with the number of entries in Steps, then runs the missing entries and
 * records the new version in a single transaction. The PublisherStore constructor calls it on the
 * writer connection before it starts the writer loop, so no queued write meets an old layout.
 */
using Microsoft.Data.Sqlite;

namespace Snackwick.PublisherServer.Storage;

/// <summary>
/// The database layout, as numbered steps. The file's user_version says how many steps it has had; start-up
/// runs the missing ones in one transaction and refuses a file written by a newer server.
/// </summary>
internal static class Schema
{
    /// <summary>
    /// The entry at index n takes a file from version n to n + 1, so order matters and new layouts
    /// go at the end. Editing an entry does not reach files that have already run it. The UNIQUE on
    /// dedupe_key and the primary key on analytics_events.id are what the ON CONFLICT clauses of
    /// the inserts rely on.
    /// </summary>
    private static readonly string[] Steps =
    [
        // 1: the first layout.
        """
        CREATE TABLE impressions (
            id INTEGER PRIMARY KEY,
            received_at TEXT NOT NULL,
            path TEXT NOT NULL,
            accepted INTEGER NOT NULL,
            message TEXT,
            dedupe_key TEXT UNIQUE,
            ad_mediation TEXT,
            ad_network TEXT,
            ad_unit TEXT,
            instance_name TEXT,
            app_id TEXT,
            country TEXT,
            revenue REAL,
            event_timestamp TEXT,
            body TEXT NOT NULL
        );
        CREATE INDEX impressions_by_network ON impressions (accepted, ad_network, ad_unit);
        CREATE TABLE queue_requests (
            id INTEGER PRIMARY KEY,
            received_at TEXT NOT NULL,
            app_id TEXT,
            ad_units TEXT NOT NULL,
            device_region TEXT,
            device_language TEXT,
            idfa TEXT,
            status INTEGER NOT NULL,
            served TEXT NOT NULL,
            body TEXT NOT NULL
        );
        CREATE TABLE served_apps (
            request_id INTEGER NOT NULL REFERENCES queue_requests (id),
            unit TEXT NOT NULL,
            app_id TEXT NOT NULL
        );
        CREATE TABLE cp_events (
            id INTEGER PRIMARY KEY,
            received_at TEXT NOT NULL,
            event_type TEXT NOT NULL,
            app_id TEXT,
            placement_name TEXT,
            promoted_app_id TEXT,
            promoted_app_name TEXT,
            promoted_app_type TEXT,
            url TEXT,
            asset TEXT,
            body TEXT NOT NULL
        );
        CREATE TABLE tracking_hits (
            id INTEGER PRIMARY KEY,
            received_at TEXT NOT NULL,
            kind TEXT NOT NULL,
            app TEXT NOT NULL,
            unit TEXT,
            query TEXT NOT NULL
        );
        CREATE TABLE analytics_events (
            id TEXT PRIMARY KEY,
            time TEXT NOT NULL,
            source TEXT NOT NULL,
            name TEXT NOT NULL,
            parameters TEXT NOT NULL,
            received_at TEXT NOT NULL
        );
        CREATE INDEX analytics_by_name ON analytics_events (source, name);
        """,
    ];

    public static int Version => Steps.Length;

    public static void Upgrade(SqliteConnection connection)
    {
        int current;
        using (var read = connection.CreateCommand())
        {
            // SQLite reports 0 for a new file, which makes every step run.
            read.CommandText = "PRAGMA user_version";
            current = Convert.ToInt32(read.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
        // Checked before anything is written, so a refused file keeps its layout.
        if (current > Steps.Length)
            throw new InvalidOperationException(
                $"the database has schema version {current}, newer than this server's {Steps.Length}; use a newer server or another data folder");
        if (current == Steps.Length) return;
        using var tx = connection.BeginTransaction();
        // The version doubles as the index of the first missing step: with one step, version 0
        // runs Steps[0] and version 1 has already returned above.
        for (int step = current; step < Steps.Length; step++)
        {
            using var cmd = connection.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = Steps[step];
            cmd.ExecuteNonQuery();
        }
        using (var set = connection.CreateCommand())
        {
            set.Transaction = tx;
            set.CommandText = $"PRAGMA user_version = {Steps.Length}";
            set.ExecuteNonQuery();
        }
        // If a step throws, this is not reached and disposing the transaction rolls everything
        // back, leaving the next start to begin from the same version.
        tx.Commit();
    }
}
