/*
 * Records ad impressions and clicks that arrive as plain GET links, and shows a simple store page
 * for a promoted app. The tracking calls find the app by the "app" key in the query and answer 404
 * without recording anything if it is unknown. A click then redirects to a store address, which is
 * the Store page here unless the settings name another; that page looks the app up by store id,
 * not by key.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Snackwick.PublisherServer.CrossPromo;
using Snackwick.PublisherServer.Faults;
using Snackwick.PublisherServer.Http;

namespace Snackwick.PublisherServer.Endpoints;

/// <summary>
/// The tracking addresses the queue hands out, and the store page a click lands on. A click is recorded
/// and answered 302 to the app's store address: the details page with "?id=" and the store id, the form
/// a client rewrites into the store app's deep link.
/// </summary>
internal static class TrackingEndpoints
{
    public static void Map(IEndpointRouteBuilder app, ServerState state)
    {
        app.MapGet("/track/impression", (HttpRequest r) => ImpressionAsync(r, state)).Faults("tracking");
        app.MapGet("/track/click", (HttpRequest r) => ClickAsync(r, state)).Faults("tracking");
        app.MapGet(QueueAnswer.StorePath, (HttpRequest r) => Store(r)).Faults("store");
    }

    private static async Task<IResult> ImpressionAsync(HttpRequest request, ServerState state)
    {
        if (Known(request) is not { } app) return UnknownApp();
        // The full query string is kept beside the parsed key and unit, so other parameters on the
        // link are not lost.
        await state.Store.AddTrackingHitAsync("impression", app.Key, Unit(request), request.QueryString.Value ?? "").ConfigureAwait(false);
        return Answers.Ok();
    }

    private static async Task<IResult> ClickAsync(HttpRequest request, ServerState state)
    {
        if (Known(request) is not { } app) return UnknownApp();
        // Recorded before the redirect is returned, so a client is not sent on until its click has
        // been stored.
        await state.Store.AddTrackingHitAsync("click", app.Key, Unit(request), request.QueryString.Value ?? "").ConfigureAwait(false);
        string store = state.Settings.StoreAddress ?? QueueAnswer.OwnStore(request);
        // The redirect is temporary because browsers may cache a permanent one, and repeated
        // clicks would then skip this server and go unrecorded.
        return Results.Redirect(QueueAnswer.StoreLink(store, app), permanent: false);
    }

    private static IResult Store(HttpRequest request)
    {
        var app = PromotedApps.ByStoreId(request.Query["id"].ToString());
        if (app is null) return Answers.Html("<!doctype html><title>Not in the store</title><p>No such app.</p>", StatusCodes.Status404NotFound);
        // Encoded because both texts are placed into markup, where a character such as & or <
        // would otherwise be read as HTML.
        string name = WebUtility.HtmlEncode(app.Name), tagline = WebUtility.HtmlEncode(app.Tagline);
        // With two dollar signs only double braces insert values, so the single braces of the CSS
        // stay literal. The template adds the # itself, so the table's colours must come without
        // it.
        return Answers.Html($$"""
            <!doctype html>
            <html><head><meta charset="utf-8"><meta name="viewport" content="width=device-width,initial-scale=1"><title>{{name}} – Store</title>
            <style>
            body{margin:0;font-family:sans-serif;background:#f3f4f6;color:#1f2933}
            header{padding:32px 20px;color:#fff;background:linear-gradient(135deg,#{{app.ColorA}},#{{app.ColorB}})}
            .row{display:flex;gap:18px;align-items:center;max-width:720px;margin:0 auto}
            img{width:96px;height:96px;border-radius:22px;box-shadow:0 4px 14px rgba(0,0,0,.25);background:#fff}
            h1{margin:0 0 6px;font-size:28px}main{max-width:720px;margin:0 auto;padding:20px}
            .get{display:inline-block;margin-top:10px;padding:10px 28px;border-radius:20px;background:#fff;color:#{{app.ColorA}};font-weight:bold;text-decoration:none}
            </style></head>
            <body><header><div class="row"><img src="/creatives/{{app.Key}}/icon.png" alt=""><div><h1>{{name}}</h1><div>{{tagline}}</div>
            <a class="get" href="#">Install</a></div></div></header>
            <main><p>{{name}} is another game by the Snackwick studio. This page stands in for the store on this machine.</p>
            <p><small>Store id: {{WebUtility.HtmlEncode(app.StoreId)}}</small></p></main></body></html>
            """);
    }

    /// <summary>
    /// A missing "app" parameter becomes empty text and goes through the same lookup as a wrong
    /// one.
    /// </summary>
    private static PromotedApp? Known(HttpRequest request) => PromotedApps.ByKey(request.Query["app"].ToString());

    /// <summary>
    /// Null means the link had no "unit" at all, while "unit=" gives empty text. A repeated
    /// parameter is joined with commas, so unit=a&amp;unit=b becomes "a,b".
    /// </summary>
    private static string? Unit(HttpRequest request) => request.Query["unit"] is { Count: > 0 } u ? u.ToString() : null;

    private static IResult UnknownApp() => Answers.Error(StatusCodes.Status404NotFound, "no promoted app with that name");
}
