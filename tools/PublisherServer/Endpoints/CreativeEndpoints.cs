using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Snackwick.PublisherServer.Creatives;
using Snackwick.PublisherServer.CrossPromo;
using Snackwick.PublisherServer.Faults;
using Snackwick.PublisherServer.Http;

namespace Snackwick.PublisherServer.Endpoints;

/// <summary>
/// The advert files: host pages written here, pictures and videos made by the studio. Both path segments
/// are looked up in fixed tables; the file path is built from the table entries, never from the request.
/// </summary>
internal static class CreativeEndpoints
{
    public static void Map(IEndpointRouteBuilder app, ServerState state)
    {
        app.MapGet("/creatives/banner.html", () => Answers.Html(HostPages.Banner())).Faults("creatives");
        app.MapGet("/creatives/{app}/{file}", (string app, string file) => GetAsync(app, file, state)).Faults("creatives");
    }

    private static async Task<IResult> GetAsync(string appKey, string fileName, ServerState state)
    {
        if (PromotedApps.ByKey(appKey) is not { } app) return Results.NotFound();
        if (fileName == "interstitial.html") return Answers.Html(HostPages.Interstitial(app));
        if (fileName == "rewarded.html") return Answers.Html(HostPages.Rewarded(app));
        if (CreativeFile.ByName(fileName) is not { } file) return Results.NotFound();
        string? path = await state.Studio.GetAsync(app, file).ConfigureAwait(false);
        if (path is null)
            return Answers.Error(StatusCodes.Status503ServiceUnavailable,
                state.Studio.FfmpegMissing ? "creatives are made with ffmpeg, which is not installed" : "the creative could not be made");
        return Results.File(path, file.ContentType, enableRangeProcessing: true);
    }
}
