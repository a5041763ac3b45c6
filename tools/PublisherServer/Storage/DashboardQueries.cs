/*
 * Gathers the dashboard's figures from the store into nested dictionaries and lists. Read opens
 * one read connection and one transaction, then runs its queries one after another through Rows,
 * so the totals and the lists describe the same moment. Rows come back as plain arrays whose
 * meaning lies in column order, so changing a SELECT list also changes what a consumer finds at
 * each position.
 */
using Microsoft.Data.Sqlite;

namespace Snackwick.PublisherServer.Storage;

/// <summary>What the dashboard shows, read in one go on a read connection (the writer is never waited for).</summary>
internal static class DashboardQueries
{
    /// <summary>
    /// Caps the newest impressions and the newest queue requests alike; it is a constant number, so
    /// placing it in the SQL text needs no parameter.
    /// </summary>
    public const int Latest = 12;

    /// <summary>
    /// Numbers in GROUP BY and ORDER BY are column positions: in byNetworkAndUnit, ORDER BY 4 DESC,
    /// 3 DESC sorts by revenue and then by count, so a new column in front would shift both.
    /// </summary>
    public static Dictionary<string, object?> Read(PublisherStore store)
    {
        using var c = store.OpenRead();
        // Deferred means no lock is taken until the first SELECT; from then on each query sees the
        // database as it was at that read, even if the writer commits in between.
        using var tx = c.BeginTransaction(deferred: true);
        // An aggregate without GROUP BY gives one row even for an empty table, so [0] holds. TOTAL
        // then gives 0.0 where SUM would give NULL.
        var totals = Rows(c, tx, "SELECT COUNT(*), TOTAL(revenue) FROM impressions WHERE accepted = 1")[0];
        return new Dictionary<string, object?>
        {
            ["impressions"] = new Dictionary<string, object?>
            {
                ["accepted"] = totals[0],
                ["rejected"] = Rows(c, tx, "SELECT COUNT(*) FROM impressions WHERE accepted = 0")[0][0],
                ["lifetimeRevenue"] = totals[1],
                ["byNetworkAndUnit"] = Rows(c, tx,
                    """
                    SELECT COALESCE(ad_network, '?'), COALESCE(ad_unit, '?'), COUNT(*), TOTAL(revenue) FROM impressions
                    WHERE accepted = 1 GROUP BY 1, 2 ORDER BY 4 DESC, 3 DESC LIMIT 40
                    """),
                ["latest"] = Rows(c, tx,
                    $"""
                    SELECT id, received_at, accepted, COALESCE(message, ''), COALESCE(ad_network, ''), COALESCE(ad_unit, ''),
                        COALESCE(instance_name, ''), revenue, path FROM impressions ORDER BY id DESC LIMIT {Latest}
                    """),
            },
            ["queue"] = new Dictionary<string, object?>
            {
                ["requests"] = Rows(c, tx, "SELECT COUNT(*) FROM queue_requests")[0][0],
                ["latest"] = Rows(c, tx,
                    $"SELECT id, received_at, COALESCE(app_id, ''), ad_units, status, served FROM queue_requests ORDER BY id DESC LIMIT {Latest}"),
                ["served"] = Rows(c, tx, "SELECT app_id, unit, COUNT(*) FROM served_apps GROUP BY 1, 2 ORDER BY 1, 2"),
            },
            ["events"] = new Dictionary<string, object?>
            {
                ["byType"] = Rows(c, tx,
                    "SELECT event_type, COALESCE(promoted_app_id, ''), COALESCE(placement_name, ''), COUNT(*) FROM cp_events GROUP BY 1, 2, 3 ORDER BY 4 DESC LIMIT 40"),
            },
            ["tracking"] = Rows(c, tx, "SELECT app, COALESCE(unit, ''), kind, COUNT(*) FROM tracking_hits GROUP BY 1, 2, 3 ORDER BY 1, 2, 3"),
            ["analytics"] = new Dictionary<string, object?>
            {
                ["total"] = Rows(c, tx, "SELECT COUNT(*) FROM analytics_events")[0][0],
                ["byName"] = Rows(c, tx, "SELECT source, name, COUNT(*) FROM analytics_events GROUP BY 1, 2 ORDER BY 3 DESC, 1, 2 LIMIT 60"),
            },
        };
    }

    private static List<object?[]> Rows(SqliteConnection c, SqliteTransaction tx, string sql)
    {
        using var cmd = c.CreateCommand();
        // Microsoft.Data.Sqlite refuses to run a command that lacks the connection's open
        // transaction, so it must be set here.
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var rows = new List<object?[]>();
        while (r.Read())
        {
            var row = new object?[r.FieldCount];
            // Turns SQL NULL into a C# null instead of DBNull; other values keep SQLite's own
            // types, such as long for COUNT and double for TOTAL.
            for (int i = 0; i < row.Length; i++) row[i] = r.IsDBNull(i) ? null : r.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }
}
