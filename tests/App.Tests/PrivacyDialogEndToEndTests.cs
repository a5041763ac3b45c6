/*
 * Plays one consent story through the real game host, headless and offline, on a data folder
 * unique to the test instance. StepUntil advances frames until a condition holds and Click presses
 * a button through the engine's pointer input; the test alternates the two, so each choice has
 * taken effect before the next is made. The first host has to be disposed before the stored files
 * are read and before a second host starts on the same folder, because that second run shows the
 * answers outlive the process state.
 */
using System.Numerics;
using Halcyne.Privacy;
using Mossfern.UI;
using Snackwick.Engine;
using Snackwick.Outside.AdvertisingId;
using Snackwick.Outside.Opening;
using Snackwick.Outside.Privacy;

namespace Snackwick.App.Tests;

/// <summary>
/// The whole game on a fresh data folder, driven with pointer input as a player would: the privacy dialog
/// comes up over the first level, its accept button is clicked, the statuses are stored and announced;
/// later the settings' privacy choices withdraw and give again. Real time passes only while the
/// stand-ins' worker threads answer.
/// </summary>
public sealed class PrivacyDialogEndToEndTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "snackwick-privacy-e2e-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        // A file still held open or protected must not turn a passed test into a failed one, so
        // these two failures leave the folder behind.
        try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no frames. Running
    /// out of frames fails the test at the final assert instead of looping for good.
    /// </summary>
    private static void StepUntil(Snackwick.Engine.Engine engine, Func<bool> condition, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            engine.Step(GameHost.HeadlessFrame);
            // Frames with i from 0 to 120 run at full speed; after that each unsuccessful frame
            // sleeps, so the default 3000 frames give worker threads at least 2.9 seconds of real
            // time.
            if (!condition() && i > 120) Thread.Sleep(1);
        }
        Assert.True(condition());
    }

    private static void Click(Snackwick.Engine.Engine engine, Button button)
    {
        // The pointer aims at the middle of the button's screen rectangle: x 100 and width 40 give
        // 120. Press and release each get a frame of their own, so the engine handles them as
        // separate transitions.
        var r = ((RectTransform)button.transform).GetScreenRect();
        var at = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        engine.Input.PointerDown(at);
        engine.Step(GameHost.HeadlessFrame);
        engine.Input.PointerUp(at);
        engine.Step(GameHost.HeadlessFrame);
    }

    [Fact]
    public void The_dialog_is_accepted_by_pointer_and_the_choices_panel_withdraws_and_gives()
    {
        var changes = new List<(ConsentType, ConsentStatus)>();
        using (var host = new GameHost(new AppOptions { Headless = true, DataDir = data, Offline = true }))
        {
            var engine = host.Engine;
            var consent = Halcyne.Core.GetService<IConsentService>()!;
            // Subscribed before the test steps its first frame, so the list holds the
            // announcements from the start and in their order.
            consent.ConsentStatusChanged += (t, s) => changes.Add((t, s));
            var plugin = PrivacyPopupPlugin.For(engine);
            var opened = new List<string>();
            // The replacement records the first argument and returns true, so the link can be
            // checked without starting a browser.
            AddressOpener.For(engine).Launcher = info => { opened.Add(info.ArgumentList[0]); return true; };

            StepUntil(engine, () => plugin.Dialog != null);
            var dialog = plugin.Dialog!;
            dialog.HeadlessAcceptDelay = null; // this test answers itself
            StepUntil(engine, () => engine.Scenes.sceneCount >= 2);
            engine.StepFrames(90); // the fader uncovers the level under the dialog
            // The dialog being on screen must not count as an answer.
            Assert.Equal(ConsentStatus.Unknown, consent.GetConsentStatus(ConsentType.PrivacyPolicy));

            Click(engine, dialog.TermsOfServiceButton);
            Assert.Equal(["https://snackwick.example/terms"], opened);
            // Reading the terms leaves the question open: the same dialog must still be there to
            // accept.
            Assert.False(dialog.IsDestroyed);

            Click(engine, dialog.AcceptButton);
            // Over16YearsOld is the last status in the expected order below, so once it is granted
            // the other four have been announced too.
            StepUntil(engine, () => consent.GetConsentStatus(ConsentType.Over16YearsOld) == ConsentStatus.Granted);
            Assert.Null(plugin.Dialog);
            Assert.Equal([(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted), (ConsentType.PrivacyPolicy, ConsentStatus.Granted), (ConsentType.Analytics, ConsentStatus.Granted),
                (ConsentType.Profiling, ConsentStatus.Granted), (ConsentType.Over16YearsOld, ConsentStatus.Granted)], changes);

            // The settings' privacy choices: withdraw Analytics, give it back, switch personalised ads off.
            var choices = Snackwick.Engine.Object.FindObjectOfType<PrivacyChoicesUI>(includeInactive: true)!;
            choices.Open();
            StepUntil(engine, () => choices.StatusTextOf(ConsentType.Analytics) == "Given");
            // Drops the five grants from the dialog, so the next comparison sees only what the
            // choices panel does.
            changes.Clear();
            Click(engine, choices.SwitchOf(ConsentType.Analytics)!);
            // Each change is awaited before the next click; the same switch then gives back what
            // it has just withdrawn.
            StepUntil(engine, () => consent.GetConsentStatus(ConsentType.Analytics) == ConsentStatus.Denied);
            Click(engine, choices.SwitchOf(ConsentType.Analytics)!);
            StepUntil(engine, () => consent.GetConsentStatus(ConsentType.Analytics) == ConsentStatus.Granted);
            Click(engine, choices.PersonalisedAdsSwitch);
            StepUntil(engine, () => consent.GetConsentStatus(ConsentType.AdvertisingIdentifier) == ConsentStatus.Denied);
            Assert.Equal([(ConsentType.Analytics, ConsentStatus.Denied), (ConsentType.Analytics, ConsentStatus.Granted), (ConsentType.AdvertisingIdentifier, ConsentStatus.Denied)], changes);
            Click(engine, choices.doneButton!);
            Assert.False(choices.IsOpen);
        }

        // Analytics went granted, denied, granted, so the 1 expected for it is the last value and
        // not the first. The personalised ads switch shows up in a file of its own, as limited
        // tracking.
        string stored = File.ReadAllText(Path.Combine(data, "Data", "local.json"));
        Assert.Contains("\"consent_status_PrivacyPolicy\": 1", stored, StringComparison.Ordinal);
        Assert.Contains("\"consent_status_Analytics\": 1", stored, StringComparison.Ordinal);
        Assert.Contains("\"limitAdTracking\":true", File.ReadAllText(Path.Combine(data, AdvertisingIdPlugin.FileName)), StringComparison.Ordinal);

        // The next start asks nothing.
        using var again = new GameHost(new AppOptions { Headless = true, DataDir = data, Offline = true, Frames = 120 });
        // Runs its 120 frames to the end and returns the report. No dialog may appear in that
        // time, and both a grant from the dialog and the refusal from the panel must be read back
        // from disk.
        var report = again.Run();
        Assert.Equal(0, PrivacyPopupPlugin.For(again.Engine).ShowCount);
        var privacy = (PrivacyReport)report.Sections["privacy"];
        Assert.Equal("Granted", privacy.Consent["Profiling"]);
        Assert.False(privacy.AdTracking);
    }
}
