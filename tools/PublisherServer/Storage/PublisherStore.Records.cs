/*
 * Turns each kind of incoming record into parameterised INSERTs and hands them to WriteAsync as a
 * delegate. The delegates run later on the single writer loop, inside a transaction they share
 * with other queued writes, so row objects and their lists must stay unchanged until the returned
 * task completes. A delegate may run twice, because a batch with a failing write is rolled back
 * and repeated; anything it computes must therefore start afresh inside it.
 */
using System.Globalization;

namespace Snackwick.PublisherServer.Storage;

/// <summary>The rows each endpoint writes. Every method's task completes after the commit.</summary>
internal sealed partial class PublisherStore
{
    /// <summary>
    /// UTC with fixed-width fields, so sorting the text also sorts by time: 7:08:09 and 45 ms ends
    /// in "T07:08:09.045Z". The invariant culture keeps the machine's calendar and separators out
    /// of the stored value.
    /// </summary>
    internal static string Stamp() => DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>Stores an accepted impression; false when a record with the same key was stored before (nothing written).</summary>
    public Task<bool> AddImpressionAsync(ImpressionRow row) => WriteAsync(w => w.Execute(
        """
        INSERT INTO impressions (received_at, path, accepted, message, dedupe_key, ad_mediation, ad_network, ad_unit,
            instance_name, app_id, country, revenue, event_timestamp, body)
        VALUES ($at, $path, $accepted, $message, $key, $mediation, $network, $unit, $instance, $app, $country, $revenue, $ts, $body)
        ON CONFLICT (dedupe_key) DO NOTHING
        """,
        ("$at", Stamp()), ("$path", row.Path), ("$accepted", row.Accepted ? 1 : 0), ("$message", row.Message),
        ("$key", row.Accepted ? row.DedupeKey : null), ("$mediation", row.AdMediation), ("$network", row.AdNetwork),
        ("$unit", row.AdUnit), ("$instance", row.InstanceName), ("$app", row.AppId), ("$country", row.Country),
        ("$revenue", row.Revenue), ("$ts", row.EventTimestamp), ("$body", row.Body)) == 1);

    /// <summary>Stores a queue request with what it was served.</summary>
    public Task<long> AddQueueRequestAsync(QueueRequestRow row) => WriteAsync(w =>
    {
        // The parent row goes first because served_apps.request_id references it and foreign keys
        // are enforced. The served column holds "unit:app" pairs joined by commas, for example
        // "a:1,b:2", and is an empty string when nothing was served.
        w.Execute(
            """
            INSERT INTO queue_requests (received_at, app_id, ad_units, device_region, device_language, idfa, status, served, body)
            VALUES ($at, $app, $units, $region, $language, $idfa, $status, $served, $body)
            """,
            ("$at", Stamp()), ("$app", row.AppId), ("$units", string.Join(",", row.AdUnits)), ("$region", row.DeviceRegion),
            ("$language", row.DeviceLanguage), ("$idfa", row.Idfa), ("$status", row.Status),
            ("$served", string.Join(",", row.Served.Select(s => s.Unit + ":" + s.AppId))), ("$body", row.Body));
        // Must be read before the loop below: each served_apps insert also changes
        // last_insert_rowid().
        long id = w.LastInsertRowId();
        // One row per served pair, in the same transaction as the request, so neither is committed
        // without the other. An empty list adds none.
        foreach (var (unit, app) in row.Served)
            w.Execute("INSERT INTO served_apps (request_id, unit, app_id) VALUES ($id, $unit, $app)", ("$id", id), ("$unit", unit), ("$app", app));
        return id;
    });

    /// <summary>
    /// Stores one event and returns its new row id. Null optional fields become SQL NULL, but a
    /// null EventType or Body breaks a NOT NULL column and fails this write alone.
    /// </summary>
    public Task<long> AddEventAsync(EventRow row) => WriteAsync(w =>
    {
        w.Execute(
            """
            INSERT INTO cp_events (received_at, event_type, app_id, placement_name, promoted_app_id, promoted_app_name,
                promoted_app_type, url, asset, body)
            VALUES ($at, $type, $app, $placement, $pid, $pname, $ptype, $url, $asset, $body)
            """,
            ("$at", Stamp()), ("$type", row.EventType), ("$app", row.AppId), ("$placement", row.PlacementName),
            ("$pid", row.PromotedAppId), ("$pname", row.PromotedAppName), ("$ptype", row.PromotedAppType),
            ("$url", row.Url), ("$asset", row.Asset), ("$body", row.Body));
        return w.LastInsertRowId();
    });

    /// <summary>
    /// Stores one hit and returns its row id; only unit may be null.
    /// </summary>
    public Task<long> AddTrackingHitAsync(string kind, string app, string? unit, string query) => WriteAsync(w =>
    {
        w.Execute("INSERT INTO tracking_hits (received_at, kind, app, unit, query) VALUES ($at, $kind, $app, $unit, $query)",
            ("$at", Stamp()), ("$kind", kind), ("$app", app), ("$unit", unit), ("$query", query));
        return w.LastInsertRowId();
    });

    /// <summary>Stores a batch of analytics events in one commit; returns how many were new (known ids are skipped).</summary>
    public Task<int> AddAnalyticsEventsAsync(IReadOnlyList<AnalyticsRow> rows) => WriteAsync(w =>
    {
        // Taken once, so the whole batch shares one received_at.
        string at = Stamp();
        // Execute gives 1 for a new id and 0 for a skipped one, so three rows with one known id
        // return 2. An id repeated within the batch counts once.
        int added = 0;
        foreach (var row in rows)
            added += w.Execute(
                """
                INSERT INTO analytics_events (id, time, source, name, parameters, received_at)
                VALUES ($id, $time, $source, $name, $parameters, $at)
                ON CONFLICT (id) DO NOTHING
                """,
                ("$id", row.Id), ("$time", row.Time), ("$source", row.Source), ("$name", row.Name),
                ("$parameters", row.Parameters), ("$at", at));
        return added;
    });
}

/// <summary>
/// DedupeKey is written only when Accepted is true. Rejected rows store NULL, which a UNIQUE column
/// lets repeat, so they never block a later accepted record with the same key.
/// </summary>
internal sealed record ImpressionRow(
    string Path, bool Accepted, string? Message, string? DedupeKey, string? AdMediation, string? AdNetwork, string? AdUnit,
    string? InstanceName, string? AppId, string? Country, double? Revenue, string? EventTimestamp, string Body);

internal sealed record QueueRequestRow(
    string? AppId, IReadOnlyList<string> AdUnits, string? DeviceRegion, string? DeviceLanguage, string? Idfa, int Status,
    IReadOnlyList<(string Unit, string AppId)> Served, string Body);

internal sealed record EventRow(
    string EventType, string? AppId, string? PlacementName, string? PromotedAppId, string? PromotedAppName,
    string? PromotedAppType, string? Url, string? Asset, string Body);

/// <summary>
/// Id is the primary key that decides whether an event is new. Time is stored as given, apart from
/// the server's own received_at.
/// </summary>
internal sealed record AnalyticsRow(string Id, string Time, string Source, string Name, string Parameters);
