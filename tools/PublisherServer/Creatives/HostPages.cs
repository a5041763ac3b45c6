using System.Net;
using Snackwick.PublisherServer.CrossPromo;

namespace Snackwick.PublisherServer.Creatives;

/// <summary>
/// The advert host pages. The web view loads one from its local copy and replaces
/// <see cref="ContentPlaceholder"/> with the local path of the content file; the page plays it and reports
/// to the app through the page bridge: "shown" ("true"/"false"), "click", and "hidden" (for the rewarded
/// page "true" when the countdown has run out, which grants the reward).
/// </summary>
public static class HostPages
{
    /// <summary>The function the web view puts on the page's window object; pages call it with (eventId, data), both text.</summary>
    public const string BridgeFunction = "snackwickAdBridge";

    public const string ContentPlaceholder = "$asset_path_0$";

    /// <summary>Seconds before the rewarded page offers its close control (and the reward).</summary>
    public const int RewardSeconds = 5;

    public static string Interstitial(PromotedApp app) => VideoPage(app, rewarded: false);

    public static string Rewarded(PromotedApp app) => VideoPage(app, rewarded: true);

    /// <summary>The banner container: one picture that fills the banner and reports its click.</summary>
    public static string Banner() =>
        $$"""
        <!doctype html>
        <html><head><meta charset="utf-8"><meta name="viewport" content="width=device-width,initial-scale=1">
        <title>Banner</title>
        <style>
        html,body{margin:0;height:100%;overflow:hidden;background:#111}
        img{display:block;width:100%;height:100%;object-fit:cover;cursor:pointer}
        </style></head>
        <body><img id="art" alt="" src="{{ContentPlaceholder}}">
        <script>
        {{BridgeScript}}
        var art = document.getElementById('art');
        function loaded() { report('shown', 'true'); }
        if (art.complete && art.naturalWidth > 0) loaded(); else art.addEventListener('load', loaded);
        art.addEventListener('error', function () { report('shown', 'false'); });
        art.addEventListener('click', function () { report('click', ''); });
        </script></body></html>
        """;

    // One call per event name at most for "shown", so a replayed video does not count twice.
    private const string BridgeScript =
        $$"""
        var reported = {};
        function report(eventId, data) {
          if (eventId === 'shown') { if (reported.shown) return; reported.shown = true; }
          if (typeof window.{{BridgeFunction}} === 'function') window.{{BridgeFunction}}(eventId, data);
          else if (window.console) console.log('[ad page] ' + eventId + ' ' + data);
        }
        """;

    private static string VideoPage(PromotedApp app, bool rewarded)
    {
        string name = WebUtility.HtmlEncode(app.Name);
        string tagline = WebUtility.HtmlEncode(app.Tagline);
        string closeStart = rewarded ? "hidden" : "";
        string rewardScript = rewarded
            ? $$"""
              var left = {{RewardSeconds}}, earned = false, timer = document.getElementById('timer');
              function tick() {
                if (left > 0) { timer.textContent = 'Reward in ' + left; left--; setTimeout(tick, 1000); return; }
                earned = true; timer.textContent = 'Reward earned'; timer.className = 'timer done';
                document.getElementById('close').hidden = false;
              }
              function hiddenData() { return earned ? 'true' : 'false'; }
              """
            : """
              function tick() { }
              function hiddenData() { return ''; }
              """;
        return $$"""
        <!doctype html>
        <html><head><meta charset="utf-8"><meta name="viewport" content="width=device-width,initial-scale=1">
        <title>{{name}}</title>
        <style>
        html,body{margin:0;height:100%;overflow:hidden;font-family:sans-serif;color:#fff;
          background:linear-gradient(160deg,#{{app.ColorA}},#{{app.ColorB}})}
        video{position:absolute;inset:0;width:100%;height:100%;object-fit:cover;cursor:pointer}
        .bar{position:absolute;left:0;right:0;bottom:0;padding:16px;display:flex;gap:12px;align-items:center;
          background:linear-gradient(transparent,rgba(0,0,0,.6))}
        .bar h1{font-size:20px;margin:0}.bar p{margin:2px 0 0;font-size:13px;opacity:.85}
        .cta{margin-left:auto;border:0;border-radius:22px;padding:12px 20px;font-size:16px;font-weight:bold;
          background:#fff;color:#{{app.ColorA}};cursor:pointer}
        .close{position:absolute;top:12px;right:12px;width:40px;height:40px;border-radius:20px;border:0;
          background:rgba(0,0,0,.55);color:#fff;font-size:22px;cursor:pointer}
        .timer{position:absolute;top:18px;left:14px;padding:6px 12px;border-radius:14px;background:rgba(0,0,0,.55);font-size:14px}
        .timer.done{background:#2b8a3e}
        </style></head>
        <body>
        <video id="video" src="{{ContentPlaceholder}}" autoplay muted playsinline loop></video>
        {{(rewarded ? "<div id=\"timer\" class=\"timer\"></div>" : "")}}
        <button id="close" class="close" aria-label="Close" {{closeStart}}>&#x2715;</button>
        <div class="bar"><div><h1>{{name}}</h1><p>{{tagline}}</p></div><button id="cta" class="cta">Play</button></div>
        <script>
        {{BridgeScript}}
        {{rewardScript}}
        var video = document.getElementById('video');
        video.addEventListener('playing', function () { report('shown', 'true'); });
        video.addEventListener('error', function () { report('shown', 'false'); });
        // A page whose video never starts still shows its art and buttons: it counts as shown when the file loaded.
        setTimeout(function () { report('shown', video.readyState >= 2 ? 'true' : 'false'); }, 4000);
        video.addEventListener('click', function () { report('click', ''); });
        document.getElementById('cta').addEventListener('click', function () { report('click', ''); });
        document.getElementById('close').addEventListener('click', function () { report('hidden', hiddenData()); });
        tick();
        </script></body></html>
        """;
    }
}
