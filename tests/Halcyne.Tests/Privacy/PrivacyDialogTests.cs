/*
 * Runs the policy dialog inside a stepped engine, from the consent ask through texts, layout,
 * keyboard and links to the granted statuses, and checks which addresses AddressOpener will start.
 * Rig configures the policy view with the automatic ask off, so a dialog opens only when a test
 * asks. PrivacyPopupPlugin.For(engine).Dialog is then the open dialog, and it is null again after
 * accepting. Tests that follow links replace the opener's Launcher first, so no real program
 * starts. Accepting doesn't finish the ask at once, so they wait for it before reading results.
 */
using System.Diagnostics;
using Halcyne.Privacy;
using Snackwick.Engine;
using Snackwick.Outside.Opening;
using Snackwick.Outside.Privacy;

namespace Halcyne.Tests.Privacy;

public class PrivacyDialogTests
{
    /// <summary>
    /// All four types name the same view, so asking for any one of them opens a single dialog, and
    /// accepting it answers all four.
    /// </summary>
    private const string PolicyConsent = """
        {"consentTypeViewConfigurations":[
          {"consentType":"PrivacyPolicy","consentViewTypeName":"Halcyne.Privacy.PrivacyPolicyView","askForConsentAutomatically":false},
          {"consentType":"Analytics","consentViewTypeName":"Halcyne.Privacy.PrivacyPolicyView","askForConsentAutomatically":false},
          {"consentType":"Profiling","consentViewTypeName":"Halcyne.Privacy.PrivacyPolicyView","askForConsentAutomatically":false},
          {"consentType":"Over16YearsOld","consentViewTypeName":"Halcyne.Privacy.PrivacyPolicyView","askForConsentAutomatically":false}],
         "consentStatusDataTypeName":"Halcyne.Privacy.DataServiceConsentStatusData"}
        """;

    /// <summary>
    /// A negative delay turns self-accepting off, so the dialog waits for a press. The patch goes
    /// in through beforeStart so the setting is there when the service starts. The node text is
    /// pasted into the patch as it is and must be valid JSON.
    /// </summary>
    private static PrivacyRig Rig(string dialogNode = """{"headlessAcceptDelaySeconds":-1}""") =>
        new(PolicyConsent, beforeStart: () => ConfigTools.ApplyPatch("{\"core.default_pp_screen\":" + dialogNode + "}", permanent: false));

    [Fact]
    public void The_dialog_shows_the_localised_texts_and_policy_addresses_and_accepting_grants_every_asked_type()
    {
        using var rig = Rig();
        var ask = rig.Consent.AskForConsentAsync(ConsentType.PrivacyPolicy);
        var plugin = PrivacyPopupPlugin.For(rig.Engine);
        var dialog = plugin.Dialog!;
        Assert.Equal(new PrivacyPopupTexts("Important Notice", new Localization.BuiltinLocalizationService().GetString("pp_popup_contents_both"),
            "Terms of Service", "Privacy Policy", "Accept & Continue", "https://snackwick.example/terms", "https://snackwick.example/privacy",
            "You need to accept the privacy policy first."), dialog.Texts);
        // While the dialog is open, a proxy object of this name sits under the shared parent.
        // Accepting removes the child but leaves the parent, which is why the later lookup can
        // still go through it.
        Assert.NotNull(GameObject.Find(NativeProxyRegistry.ParentName)!.transform.Find(PrivacyPolicyView.NativeProxyName));

        // Button indexes are 0 for the terms, 1 for the privacy policy and 2 for accept.
        // FocusIndex uses the same numbers.
        dialog.Press(2);
        StorageAndIdentifierTests.WaitForWorker(rig, () => ask.IsCompleted);

        var result = PrivacyRig.Completed(ask);
        Assert.Equal([ConsentType.PrivacyPolicy, ConsentType.Analytics, ConsentType.Profiling, ConsentType.Over16YearsOld], result.ConsentsStates!.Select(s => s.ConsentType));
        Assert.All(result.ConsentsStates!, s => Assert.Equal(ConsentStatus.Granted, s.ConsentStatus));
        Assert.Null(GameObject.Find(NativeProxyRegistry.ParentName)!.transform.Find(PrivacyPolicyView.NativeProxyName));
        Assert.Null(plugin.Dialog);
        Assert.Equal(ConsentStatus.Granted, rig.Consent.GetConsentStatus(ConsentType.Over16YearsOld));
    }

    [Fact]
    public void Without_the_localisation_module_setting_the_English_defaults_are_shown()
    {
        using var rig = Rig("""{"headlessAcceptDelaySeconds":-1,"useLocalizationModule":false}""");
        // The ask is left open on purpose: the dialog and its texts exist as soon as the call
        // returns, without stepping a frame.
        _ = rig.Consent.AskForConsentAsync(ConsentType.Analytics);
        var texts = PrivacyPopupPlugin.For(rig.Engine).Dialog!.Texts;
        Assert.Equal("I confirm I have read and accept the Privacy Policy and Terms of Service.", texts.Description);
        Assert.Equal("Important Notice", texts.Title);
    }

    [Fact]
    public void One_view_shows_one_dialog_at_a_time()
    {
        using var rig = Rig();
        // The view is used directly, without the service, so both calls reach the same instance.
        // The second is turned down at once instead of being queued, and the first stays open.
        var view = new PrivacyPolicyView();
        var states = new[] { new ConsentState(ConsentType.PrivacyPolicy, ConsentStatus.Unknown) };
        var first = view.Show(states);
        var second = view.Show(states);
        Assert.False(first.IsCompleted);
        Assert.Equal("Can't show multiple consent screens at once", PrivacyRig.Completed(second).Error);
    }

    [Fact]
    public void A_headless_run_accepts_by_itself_after_the_configured_real_time()
    {
        using var rig = Rig("""{"headlessAcceptDelaySeconds":0.5}""");
        var ask = rig.Consent.AskForConsentAsync(ConsentType.PrivacyPolicy);
        rig.Engine.StepFrames(25); // 0.42 s
        Assert.NotNull(PrivacyPopupPlugin.For(rig.Engine).Dialog);
        // 25 + 6 = 31 frames, about 0.52 s at 60 frames a second, which is just past the
        // configured 0.5 s.
        rig.Engine.StepFrames(6);
        Assert.Null(PrivacyPopupPlugin.For(rig.Engine).Dialog);
        StorageAndIdentifierTests.WaitForWorker(rig, () => ask.IsCompleted);
        Assert.Equal(ConsentStatus.Granted, rig.Consent.GetConsentStatus(ConsentType.PrivacyPolicy));
    }

    [Fact]
    public void Links_open_through_the_safe_opener_and_the_dialog_stays()
    {
        using var rig = Rig();
        var started = new List<ProcessStartInfo>();
        // Must be set before a link is pressed. Returning true reports a successful start, and the
        // list keeps what would have been run.
        AddressOpener.For(rig.Engine).Launcher = info => { started.Add(info); return true; };
        _ = rig.Consent.AskForConsentAsync(ConsentType.PrivacyPolicy);
        var dialog = PrivacyPopupPlugin.For(rig.Engine).Dialog!;

        dialog.Press(0);
        dialog.Press(1);

        // The inner Assert.Single also proves that each start carried exactly one argument.
        Assert.Equal(["https://snackwick.example/terms", "https://snackwick.example/privacy"], started.Select(s => Assert.Single(s.ArgumentList)));
        Assert.All(started, s => Assert.False(s.UseShellExecute));
        Assert.False(dialog.IsDestroyed);
        Assert.Same(dialog, PrivacyPopupPlugin.For(rig.Engine).Dialog);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(2560, 1440)]
    [InlineData(360, 640)]
    public void The_card_and_its_buttons_fit_the_window_and_tab_and_enter_work(int width, int height)
    {
        using var rig = Rig();
        // The size is set before the ask, so the dialog is built for this window and not resized
        // afterwards.
        rig.Engine.Screen.SetSize(width, height);
        var ask = rig.Consent.AskForConsentAsync(ConsentType.PrivacyPolicy);
        var dialog = PrivacyPopupPlugin.For(rig.Engine).Dialog!;
        // Gives the layout one frame to run before the rectangles are read.
        rig.Engine.Step(1f / 60f);

        var card = dialog.Card.GetScreenRect();
        Assert.True(card.xMin >= 0 && card.yMin >= 0 && card.xMax <= width && card.yMax <= height, $"card {card} outside {width}x{height}");
        // The card must fill at least 85 % of the window in one direction. At 1280x800 that means
        // 1088 wide or 680 high; the other side may be smaller, since portrait and landscape
        // windows differ in shape.
        Assert.True(Math.Max(card.width / width, card.height / height) >= 0.85f, $"card {card} is small for {width}x{height}");
        foreach (var button in new[] { dialog.TermsOfServiceButton, dialog.PrivacyPolicyButton, dialog.AcceptButton })
        {
            var r = ((RectTransform)button.transform).GetScreenRect();
            Assert.True(r.xMin >= card.xMin && r.xMax <= card.xMax && r.yMin >= card.yMin && r.yMax <= card.yMax, $"{button.name} {r} outside the card {card}");
        }

        // Focus starts on accept; Tab moves it to the terms link, Enter there opens it and the dialog stays.
        AddressOpener.For(rig.Engine).Launcher = _ => true;
        Assert.Equal(2, dialog.FocusIndex);
        // A key press is noticed during a step, so the key goes down, one frame runs and the key
        // comes up. Without the release, the next press of the same key wouldn't count as new.
        rig.Engine.Input.KeyDown(KeyCode.Tab);
        rig.Engine.Step(1f / 60f);
        rig.Engine.Input.KeyUp(KeyCode.Tab);
        Assert.Equal(0, dialog.FocusIndex);
        rig.Engine.Input.KeyDown(KeyCode.Return);
        rig.Engine.Step(1f / 60f);
        rig.Engine.Input.KeyUp(KeyCode.Return);
        Assert.Equal(["https://snackwick.example/terms"], AddressOpener.For(rig.Engine).Opened);
        Assert.False(dialog.IsDestroyed);

        // Shift+Tab goes back round to accept, and Enter accepts.
        rig.Engine.Input.KeyDown(KeyCode.LeftShift);
        // Shift is already held when Tab goes down and is released only after the step, so the
        // frame sees both. Focus wraps from 0 back to 2.
        rig.Engine.Input.KeyDown(KeyCode.Tab);
        rig.Engine.Step(1f / 60f);
        rig.Engine.Input.KeyUp(KeyCode.Tab);
        rig.Engine.Input.KeyUp(KeyCode.LeftShift);
        Assert.Equal(2, dialog.FocusIndex);
        rig.Engine.Input.KeyDown(KeyCode.Return);
        rig.Engine.Step(1f / 60f);
        StorageAndIdentifierTests.WaitForWorker(rig, () => ask.IsCompleted);
        Assert.Null(PrivacyRig.Completed(ask).Error);
    }

    /// <summary>
    /// The refused rows include other schemes, a local path, an empty text, an address with a line
    /// break and one that begins like a command-line option, which the opener program could
    /// otherwise take as a switch.
    /// </summary>
    [Theory]
    [InlineData("https://snackwick.example/privacy?x=1&y=2", true)]
    [InlineData("http://127.0.0.1:5080/store", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/a", false)]
    [InlineData("https://example.org/a\nrm -rf /", false)]
    [InlineData("--new-window https://example.org", false)]
    [InlineData("/usr/bin/xcalc", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_open_and_each_goes_alone_as_the_argument(string address, bool opens)
    {
        using var host = new EngineHost();
        var opener = AddressOpener.For(host.Engine);
        ProcessStartInfo? started = null;
        opener.Launcher = info => { started = info; return true; };

        Assert.Equal(opens, opener.Open(address));
        // For a refused address the launcher must not be reached at all; returning false alone
        // isn't enough.
        if (!opens)
        {
            Assert.Null(started);
            return;
        }
        Assert.Equal(opener.OpenerProgram, started!.FileName);
        Assert.False(started.UseShellExecute);
        // The argument is the parsed address written out again by Uri, not the text that was
        // passed in.
        Assert.Equal(new Uri(address).AbsoluteUri, Assert.Single(started.ArgumentList));
        // Process.Start rejects a start info that fills both Arguments and ArgumentList, so the
        // plain string has to stay empty.
        Assert.Equal("", started.Arguments);
    }
}
