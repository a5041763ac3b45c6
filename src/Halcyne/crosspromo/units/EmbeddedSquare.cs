/*
 * Plays a promo video through a player component added to a host object, and replaces the ad in
 * place when a pass ends or a click asks for it. Show stores the texture, host and hide handler;
 * ShowInternal then sets up the player, starts it and reports the impression. OnLoopPointReached
 * and Click lead to Next, which copies another square's ad into this one and runs ShowInternal
 * again, so the caller keeps the same object. Hide is final: afterwards Show and Next only raise
 * ShowFailed, while Click and Hide are rejected by CheckUsable.
 */
using Halcyne.Utility;
using Snackwick.Engine;
using EngineObject = Snackwick.Engine.Object;

namespace Halcyne.CrossPromo;

/// <summary>
/// A looping promo video played into a texture of the game's scene by the engine's video player. After each
/// full play it moves on to the placement's next ad (or hides, or loops, by its switches). Driving the
/// player is main-thread work: a show from another thread is queued for the main thread.
/// </summary>
public sealed class EmbeddedSquare : IAd
{
    private readonly CrossPromoService service;
    /// <summary>
    /// Created by the first ShowInternal and reused for each following ad, until Hide destroys it.
    /// </summary>
    private VideoPlayer? videoPlayer;
    private GameObject? hostObject;
    private Texture2D? renderTexture;
    private Action<EmbeddedSquare>? hideElementDisplayingAd;
    /// <summary>
    /// Not null while a click is being processed; Click uses it to ignore further taps.
    /// </summary>
    private Task? currentClickTask;

    internal EmbeddedSquare(CrossPromoService service, string assetUrl, DisplayedAdInfo info)
    {
        this.service = service;
        this.assetUrl = assetUrl;
        isVideo = true;
        currentlyDisplayedAdInfo = info;
    }

    public string assetUrl { get; private set; }
    public bool isVideo { get; private set; }
    public DisplayedAdInfo currentlyDisplayedAdInfo { get; private set; }
    public bool isDestroyed { get; private set; }

    public bool AutoExecuteImpression { get; set; } = true;
    public bool AutoDisplayNextCreation { get; set; } = true;
    public bool LoopCreationInManualMode { get; set; } = true;

    /// <summary>The player this square created on its host; none before the first show and after hiding.</summary>
    public VideoPlayer? Player => videoPlayer;

    public event Action? Shown;
    public event Action? Hidden;
    public event Action? ShowFailed;
    public event Action? Clicked;

    void IAd.Show() => Exceptions.Throw(new NotSupportedException(
        "An embedded square is shown into a texture of the scene: call EmbeddedSquare.Show(targetTexture, host, hideElementDisplayingAdHandler)."));

    public void Show(Texture2D targetTexture, GameObject host, Action<EmbeddedSquare> hideElementDisplayingAdHandler)
    {
        // Tested before the arguments, so a hidden square raises ShowFailed even when these are
        // null.
        if (isDestroyed)
        {
            ShowFailed?.Invoke();
            return;
        }
        if (hideElementDisplayingAdHandler == null) { Exceptions.Throw(new ArgumentNullException(nameof(hideElementDisplayingAdHandler))); return; }
        if (host == null) { Exceptions.Throw(new ArgumentNullException(nameof(host))); return; }
        if (targetTexture == null) { Exceptions.Throw(new ArgumentNullException(nameof(targetTexture))); return; }
        // Stored only after all three arguments have passed, so a rejected call leaves the earlier
        // texture, host and handler in place.
        renderTexture = targetTexture;
        hostObject = host;
        hideElementDisplayingAd = hideElementDisplayingAdHandler;
        if (ThreadUtility.IsMainThread) ShowInternal();
        else ThreadUtility.ExecuteOnMainThread(ShowInternal);
    }

    private void ShowInternal()
    {
        // Checked again because a queued show may run after Hide, or after the host object was
        // destroyed.
        if (isDestroyed || hostObject == null || hostObject.IsDestroyed) return;
        videoPlayer ??= hostObject.AddComponent<VideoPlayer>();
        videoPlayer.source = VideoSource.Url;
        videoPlayer.renderMode = VideoRenderMode.RenderTexture;
        videoPlayer.targetTexture = renderTexture;
        videoPlayer.audioOutputMode = VideoAudioOutputMode.None;
        // Removing before adding keeps a single subscription when Show is called again during
        // play; with two, one finished pass could call Next twice and skip an ad. Removing a
        // handler that is not attached does nothing.
        videoPlayer.loopPointReached -= OnLoopPointReached;
        videoPlayer.loopPointReached += OnLoopPointReached;
        // With both switches at their default of true this gives false: the video plays once and
        // Next follows. Auto off and loop on gives true, and the player repeats by itself. Both
        // off gives false, and the square hides after one pass.
        videoPlayer.isLooping = !AutoDisplayNextCreation && LoopCreationInManualMode;
        // A new address starts a new pass: the engine's player plays once it has an address and is asked to.
        videoPlayer.Stop();
        videoPlayer.url = assetUrl;
        videoPlayer.Play();
        Shown?.Invoke();
        Log.Info("[CP] Show embedded square with promoted app id " + currentlyDisplayedAdInfo.promotedAppId + ".");
        service.ExecuteImpression(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo);
    }

    private void OnLoopPointReached(VideoPlayer player)
    {
        // Detached after one pass; ShowInternal attaches it again when Next brings another ad.
        player.loopPointReached -= OnLoopPointReached;
        if (AutoDisplayNextCreation) Next();
        else if (!LoopCreationInManualMode) Hide();
    }

    /// <summary>Shows the placement's next ad in place of this one, or hides when there is none.</summary>
    public void Next()
    {
        if (isDestroyed)
        {
            ShowFailed?.Invoke();
            return;
        }
        // The returned square serves only as a carrier of the next address and ad info and is not
        // shown itself. Texture, host and hide handler stay those of this square. A null or any
        // other kind of ad fails the type test and leads to Hide.
        if (service.GetAd(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo.placementIdentifier) is EmbeddedSquare next)
        {
            assetUrl = next.assetUrl;
            isVideo = next.isVideo;
            currentlyDisplayedAdInfo = next.currentlyDisplayedAdInfo;
            ShowInternal();
        }
        else
        {
            Hide();
        }
    }

    public void Click()
    {
        if (!CheckUsable()) return;
        if (currentClickTask != null) return;
        try
        {
            var task = service.ExecuteClickAsync(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo);
            // Stored before the continuation is attached, so the continuation's reset to null
            // cannot be overwritten by this assignment.
            currentClickTask = task;
            _ = task.ContinueWith(_ => currentClickTask = null, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            // Covers a task that had already finished when it was returned, so the next tap is
            // accepted at once.
            if (task.IsCompleted) currentClickTask = null;
            // Raised before the switch below, so handlers still see the clicked ad and not its
            // successor.
            Clicked?.Invoke();
            // A missing configuration or node yields null, which falls back to showing the next
            // video.
            var behaviour = Core.Config?.GetConfigNode<CrossPromoConfigNode>(CrossPromoConfigNode.NodeKey)?.embeddedSquareConfiguration.behaviourOnClick
                ?? EmbeddedSquareBehaviourOnClick.ShowNextVideo;
            switch (behaviour)
            {
                case EmbeddedSquareBehaviourOnClick.DoNothing:
                    break;
                case EmbeddedSquareBehaviourOnClick.Hide:
                    Hide();
                    break;
                case EmbeddedSquareBehaviourOnClick.ShowNextVideo:
                    Next();
                    break;
                default:
                    Exceptions.Throw(new ArgumentOutOfRangeException(nameof(behaviour)));
                    break;
            }
        }
#pragma warning disable CA1031 // a click failure is logged; the square plays on
        catch (Exception e)
        {
            Log.ErrorFormat("[CP] Exception during click.\n{0}", e);
        }
#pragma warning restore CA1031
    }

    /// <summary>True while a click is still being processed (further taps are ignored).</summary>
    public bool IsClickRunning => currentClickTask != null;

    public void Hide()
    {
        if (!CheckUsable()) return;
        // Set before any handler runs, so a hide handler or Hidden subscriber that calls Hide
        // again is stopped by CheckUsable instead of repeating the teardown.
        isDestroyed = true;
        if (videoPlayer != null)
        {
            videoPlayer.loopPointReached -= OnLoopPointReached;
            videoPlayer.Stop();
            // The component may already have been destroyed, for example together with its host,
            // and is then only let go.
            if (!videoPlayer.IsDestroyed) EngineObject.Destroy(videoPlayer);
            videoPlayer = null;
        }
        var hideHandler = hideElementDisplayingAd;
        hideHandler?.Invoke(this);
        hostObject = null;
        renderTexture = null;
        Hidden?.Invoke();
        // Subscribers are told once and then released, so this square no longer keeps them alive.
        Hidden = null;
        hideElementDisplayingAd = null;
    }

    public void Destroy() => Hide();

    void IAd.Impress()
    {
        if (!isDestroyed && !AutoExecuteImpression) service.ExecuteImpression(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo);
    }

    private bool CheckUsable()
    {
        // Callers must return on false: the result stops them even where Exceptions.Throw comes
        // back.
        if (!isDestroyed) return true;
        Exceptions.Throw(new InvalidOperationException(WebViewAd.DisposedMessage));
        return false;
    }
}
