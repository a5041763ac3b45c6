/*
 * Builds the interstitial and rewarded panels and updates them while their ad is shown. Each
 * panel's Build method runs once and stores the parts its Refresh method changes later. The
 * Refresh methods take the SDK's ad record and turn its played time and completion into
 * countdowns, progress bar, close buttons and reward notice. Presses go back to the SDK, which
 * decides what they do.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Outside.Mediation;

public sealed partial class MediationAdView
{
    private Creative interCreative = null!, rewardCreative = null!;
    private RectTransform interClose = null!, interWait = null!, rewardClose = null!, rewardNotice = null!;
    private TextLabel interWaitLabel = null!, rewardCountdown = null!, rewardNoticeLabel = null!;
    private Image rewardProgress = null!;

    private RectTransform BuildInterstitial(RectTransform root)
    {
        var panel = Stretch("Interstitial", root);
        interCreative = new Creative(panel, () => sdk.ClickFullScreen());
        AdMarker(panel, new Vector2(0, 1), new Vector2(30, -30));
        // Same corner, offset and size as the close button, so the countdown turns into the button
        // in place; RefreshInterstitial shows one or the other.
        interWait = At("CloseWait", panel, new Vector2(1, 1), new Vector2(-30, -30), new Vector2(110, 110));
        Fill(interWait, new Color(0, 0, 0, 0.45f), Sprite.Circle());
        interWaitLabel = Text(Stretch("Text", interWait), "", 52, Color.White);
        interClose = CloseButton(panel);
        return panel;
    }

    private RectTransform BuildRewarded(RectTransform root)
    {
        var panel = Stretch("RewardedVideo", root);
        rewardCreative = new Creative(panel, () => sdk.ClickFullScreen());
        var bar = Rect("TopBar", panel, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 150), new Vector2(0.5f, 1));
        Fill(bar, new Color(0, 0, 0, 0.55f));
        AdMarker(bar, new Vector2(0, 0.5f), new Vector2(30, 0));
        rewardCountdown = Text(At("Countdown", bar, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 110)), "", 60, Color.White);
        var track = Rect("Progress", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -150), new Vector2(0, 16), new Vector2(0.5f, 1));
        Fill(track, new Color(1, 1, 1, 0.25f));
        rewardProgress = Fill(Stretch("Fill", track), new Color(1f, 0.84f, 0.2f));
        rewardProgress.type = Image.Type.Filled;
        rewardProgress.fillMethod = Image.FillMethod.Horizontal;
        rewardClose = CloseButton(panel);
        rewardNotice = At("RewardNotice", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 300));
        // Does not catch the pointer, so a tap on the notice still counts as a click on the
        // creative behind it.
        Fill(rewardNotice, new Color(0.12f, 0.1f, 0.2f, 0.92f), Sprite.RoundedRect(40));
        rewardNoticeLabel = Text(Stretch("Text", rewardNotice), "", 64, new Color(1f, 0.9f, 0.4f));
        return panel;
    }

    /// <summary>
    /// Shared by both panels: PressClose works out from the SDK's state which ad to close, so the
    /// button needn't know.
    /// </summary>
    private RectTransform CloseButton(RectTransform panel)
    {
        var close = At("Close", panel, new Vector2(1, 1), new Vector2(-30, -30), new Vector2(110, 110));
        ButtonOn(close, new Color(0, 0, 0, 0.6f), Sprite.Circle(), () => sdk.PressClose());
        Text(Stretch("Text", close), "X", 60, Color.White);
        return close;
    }

    private void RefreshInterstitial(FullScreenAd ad, float t)
    {
        interCreative.Animate(t);
        bool canClose = ad.CanClose;
        interClose.gameObject.SetActive(canClose);
        interWait.gameObject.SetActive(!canClose);
        // Rounded up: with a delay of 3 seconds and 1.2 played it shows 2, and it doesn't reach 0
        // while time remains.
        if (!canClose) interWaitLabel.text = Seconds(ad.CloseDelay - ad.Played);
    }

    private void RefreshRewarded(FullScreenAd ad, float t)
    {
        // The video stands still once it has played to its end, as a finished video does.
        rewardCreative.Animate(ad.Completed ? (float)ad.OpenedAt + ad.Duration : t);
        // A zero duration draws a full bar and avoids the division; 5 of 20 seconds gives 0.25.
        rewardProgress.fillAmount = ad.Duration > 0 ? ad.Played / ad.Duration : 1f;
        rewardCountdown.text = ad.Completed ? "Reward earned" : "Reward in " + Seconds(ad.SecondsLeft) + " s";
        rewardNotice.gameObject.SetActive(ad.Completed);
        if (ad.Completed)
        {
            // The lookup may give null; the notice then reads "You earned 1 Reward!".
            var reward = sdk.Settings.Placement(ad.Placement);
            rewardNoticeLabel.text = "You earned " + (reward?.RewardAmount ?? 1) + " " + (reward?.RewardName ?? "Reward") + "!";
        }
        // Closable from the first frame; closing early gives up the reward, because CloseRewarded
        // checks Completed.
        rewardClose.gameObject.SetActive(true);
    }
}
