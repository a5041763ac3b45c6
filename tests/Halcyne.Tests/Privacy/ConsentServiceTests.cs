/*
 * Drives the consent service through PrivacyRig and checks what it asks, shows, stores, raises and
 * logs. The views are scripted: Script.Answer supplies the reply, and Script.Shown records each
 * showing with the states the view was given. The rig collects the raised changes in Changes and
 * the log lines by level. Creating a rig normally starts the service, and with it the automatic
 * ask, so a test that must control that first ask passes start: false, sets Script.Answer and then
 * calls Start. Later asks run against whatever state the start left behind.
 */
using Halcyne.Privacy;
using Snackwick.Engine;

namespace Halcyne.Tests.Privacy;

public class ConsentServiceTests
{
    /// <summary>
    /// The four types that the policy view serves. The advertising identifier is left out because
    /// its answer doesn't come from that view.
    /// </summary>
    private const ConsentType PolicyTypes = ConsentType.PrivacyPolicy | ConsentType.Analytics | ConsentType.Profiling | ConsentType.Over16YearsOld;

    /// <summary>
    /// Names are joined in declaration order, whatever order the flags were combined in. The empty
    /// and the full mask have names of their own, so neither gives an empty text or a long list.
    /// </summary>
    [Theory]
    [InlineData(ConsentType.None, "None")]
    [InlineData(ConsentType.PrivacyPolicy, "PrivacyPolicy")]
    [InlineData(ConsentType.PrivacyPolicy | ConsentType.Analytics, "PrivacyPolicy, Analytics")]
    [InlineData(PolicyTypes, "PrivacyPolicy, Analytics, Profiling, Over16YearsOld")]
    [InlineData(ConsentType.AdvertisingIdentifier | ConsentType.Over16YearsOld, "AdvertisingIdentifier, Over16YearsOld")]
    [InlineData(ConsentType.All, "All")]
    public void Masks_are_written_as_their_names(ConsentType mask, string text) => Assert.Equal(text, ConsentTypeNames.Format(mask));

    /// <summary>
    /// These keys are what the data file holds, so changing the prefix or renaming an enum member
    /// would leave answers already stored under the old key unread.
    /// </summary>
    [Theory]
    [InlineData(ConsentType.PrivacyPolicy, "consent_status_PrivacyPolicy")]
    [InlineData(ConsentType.Over16YearsOld, "consent_status_Over16YearsOld")]
    [InlineData(ConsentType.AdvertisingIdentifier, "consent_status_AdvertisingIdentifier")]
    public void Storage_keys_name_the_type(ConsentType type, string key) => Assert.Equal(key, ConsentStatusDataUtility.GetKey(type));

    [Fact]
    public void A_fresh_install_asks_once_stores_the_answers_and_the_next_start_asks_nothing()
    {
        // Both rigs share this folder, which is how the second one plays the next start of the
        // same install. The random suffix keeps parallel runs apart.
        string root = Path.Combine(Path.GetTempPath(), "halcyne-consent-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            // This rig is disposed before the file is read and the second rig starts, so the later
            // checks see only what reached the disk.
            using (var rig = new PrivacyRig(persistentRoot: root))
            {
                // The automatic ask shows the policy view once, with all four types it serves, each unknown.
                var shown = Assert.Single(Script.Shown);
                Assert.Equal(nameof(ScriptedPolicyView), shown.View);
                Assert.Equal([ConsentType.PrivacyPolicy, ConsentType.Analytics, ConsentType.Profiling, ConsentType.Over16YearsOld], shown.States.Select(s => s.ConsentType));
                Assert.All(shown.States, s => Assert.Equal(ConsentStatus.Unknown, s.ConsentStatus));
                // The identifier's first answer comes first, then each answered type in declaration order.
                Assert.Equal([(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted), (ConsentType.PrivacyPolicy, ConsentStatus.Granted),
                    (ConsentType.Analytics, ConsentStatus.Granted), (ConsentType.Profiling, ConsentStatus.Granted), (ConsentType.Over16YearsOld, ConsentStatus.Granted)], rig.Changes);
                // The start-up ask has already finished when the constructor returns, so the test
                // reads its results without stepping frames.
                Assert.True(rig.Consent.AutomaticAsk.IsCompletedSuccessfully);
                Assert.Contains("ConsentService ApplyConsentStatusChange consent type 'Analytics' status changed from 'Unknown' to 'Granted'.", rig.Lines(LogType.Info));
                Assert.Contains(rig.Lines(LogType.Info), l => l == "ConsentService AskForConsentAsync for type PrivacyPolicy, Analytics, Profiling, Over16YearsOld using view ScriptedPolicyView. Result is \nPrivacyPolicy : Granted\nAnalytics : Granted\nProfiling : Granted\nOver16YearsOld : Granted");
            }
            string stored = File.ReadAllText(Path.Combine(root, "data", "Data", "local.json"));
            // Granted is stored as the number 1, so the numeric values of ConsentStatus are part
            // of the file format and can't be reordered freely.
            Assert.Contains("\"consent_status_PrivacyPolicy\": 1", stored, StringComparison.Ordinal);
            Assert.Contains("\"consent_status_Over16YearsOld\": 1", stored, StringComparison.Ordinal);

            using var again = new PrivacyRig(persistentRoot: root);
            // With no type left Unknown there is nothing to ask, so no view appears on the second
            // start.
            Assert.Empty(Script.Shown);
            Assert.Equal(ConsentStatus.Granted, again.Consent.GetConsentStatus(ConsentType.Profiling));
            // The identifier's answer is raised again on this start, while the four stored answers
            // are only read back and raise nothing.
            Assert.Equal([(ConsentType.AdvertisingIdentifier, ConsentStatus.Granted)], again.Changes);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Reading needs exactly one type. None has no bit set and the others have several, so all
    /// three rows get a warning and Unknown instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(ConsentType.All)]
    [InlineData(ConsentType.PrivacyPolicy | ConsentType.Analytics)]
    [InlineData(ConsentType.None)]
    public void Reading_a_mask_warns_and_reads_unknown(ConsentType mask)
    {
        using var rig = new PrivacyRig();
        Assert.Equal(ConsentStatus.Unknown, rig.Consent.GetConsentStatus(mask));
        Assert.Contains("ConsentService GetConsentStatus invalid 'consentType'. GetConsentStatus method does not support 'consentType' parameter in form of bitmask.", rig.Lines(LogType.Warning));
    }

    [Fact]
    public void Asking_for_a_type_without_a_view_fails_and_shows_nothing()
    {
        // Only PrivacyPolicy has a view here, and its automatic ask is off, so Script.Shown is
        // still empty when the test makes its own request.
        const string OnlyPolicy = """{"consentTypeViewConfigurations":[{"consentType":"PrivacyPolicy","consentViewTypeName":"Halcyne.Tests.Privacy.ScriptedPolicyView","askForConsentAutomatically":false}],"consentStatusDataTypeName":"Halcyne.Privacy.PreferenceStoreConsentStatusData"}""";
        using var rig = new PrivacyRig(OnlyPolicy);
        // One type without a view fails the whole request: PrivacyPolicy could have been asked but
        // isn't shown either. The log names just the missing type, Analytics.
        var result = rig.Consent.AskForConsentAsync(ConsentType.PrivacyPolicy | ConsentType.Analytics);

        // The request is refused before a view is involved, so the task is complete as soon as the
        // call returns.
        Assert.True(result.IsCompleted);
        Assert.Equal("Unable to ask for consent. Unsupported consent type.", PrivacyRig.Completed(result).Error);
        Assert.Empty(Script.Shown);
        Assert.Contains("ConsentService AskForConsentAsync unable to ask for consent of type 'Analytics'. Supported consent types are 'PrivacyPolicy'. Configure consent views for missing types in 'ConsentConfigNode'.", rig.Lines(LogType.Error));
    }

    [Fact]
    public void Without_a_list_the_automatic_ask_asks_for_every_unknown_type_and_fails_unsupported()
    {
        // With no list, no type is marked as exempt from the automatic ask, so starting the
        // service asks for all four Unknown types. The supported set is None, so that ask ends in
        // the error below.
        using var rig = new PrivacyRig("""{"consentStatusDataTypeName":"Halcyne.Privacy.PreferenceStoreConsentStatusData"}""");
        Assert.Empty(Script.Shown);
        Assert.Contains(rig.Lines(LogType.Error), l => l.StartsWith("ConsentService AskForConsentAsync unable to ask for consent of type 'PrivacyPolicy, Analytics, Profiling, Over16YearsOld'. Supported consent types are 'None'.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_view_configured_for_a_type_it_cannot_ask_fails_and_applies_nothing_not_even_earlier_answers()
    {
        // The policy view (first by priority) answers; then the analytics-only view is asked for Profiling too.
        const string Misconfigured = """
            {"consentTypeViewConfigurations":[
              {"consentType":"PrivacyPolicy","consentViewTypeName":"Halcyne.Tests.Privacy.ScriptedPolicyView","askForConsentAutomatically":false},
              {"consentType":"Analytics","consentViewTypeName":"Halcyne.Tests.Privacy.ScriptedAnalyticsView","askForConsentAutomatically":false},
              {"consentType":"Profiling","consentViewTypeName":"Halcyne.Tests.Privacy.ScriptedAnalyticsView","askForConsentAutomatically":false}],
             "consentStatusDataTypeName":"Halcyne.Privacy.PreferenceStoreConsentStatusData"}
            """;
        using var rig = new PrivacyRig(Misconfigured);
        var result = PrivacyRig.Completed(rig.Consent.AskForConsentAsync(ConsentType.PrivacyPolicy | ConsentType.Analytics));

        Assert.Equal("Configuration error. Invalid consent type for view.", result.Error);
        // The analytics view is missing from this list, so its mismatch was found before it was
        // shown.
        Assert.Equal([nameof(ScriptedPolicyView)], Script.Shown.Select(s => s.View));
        // The policy view did get its answer, yet the status is still Unknown. Answers are held
        // back until every view involved has succeeded, so a late failure leaves no half-applied
        // consent.
        Assert.Equal(ConsentStatus.Unknown, rig.Consent.GetConsentStatus(ConsentType.PrivacyPolicy));
        // The check filters by type because Changes can also hold the identifier's own entry from
        // the start.
        Assert.DoesNotContain(rig.Changes, c => c.Type == ConsentType.PrivacyPolicy);
        Assert.Contains("ConsentService AskForConsentAsync 'ScriptedAnalyticsView' does not support consent types 'PrivacyPolicy'. Asking for consent type 'PrivacyPolicy, Analytics' failed. Fix configuration in 'ConsentConfigNode'.", rig.Lines(LogType.Error));
    }

    [Fact]
    public void A_failing_view_returns_its_error_and_applies_nothing()
    {
        // The failing answer has to be in place before Start. Otherwise the automatic ask would be
        // granted first, and the Unknown check below would fail.
        using var rig = new PrivacyRig(start: false);
        // A ConsentViewResult made from a string carries an error; one made from a list of states
        // carries answers.
        Script.Answer = (_, _) => Task.FromResult(new ConsentViewResult("user went away"));
        rig.Start();

        Assert.Equal("user went away", PrivacyRig.Completed(rig.Consent.AskForConsentAsync(ConsentType.PrivacyPolicy)).Error);
        Assert.Equal(ConsentStatus.Unknown, rig.Consent.GetConsentStatus(ConsentType.PrivacyPolicy));
        Assert.Contains(rig.Lines(LogType.Info), l => l.EndsWith("using view ScriptedPolicyView. Result is an error: 'user went away'.", StringComparison.Ordinal));
    }

    [Fact]
    public void Asking_for_one_type_shows_every_type_of_its_view_and_applies_all_answers_but_unchanged_ones_stay_quiet()
    {
        using var rig = new PrivacyRig(start: false);
        // A task that never completes keeps the start-up ask from writing anything, so the
        // statuses begin as Unknown and the test sets the ones it needs itself.
        Script.Answer = (_, _) => new TaskCompletionSource<ConsentViewResult>().Task; // the start-up ask stays open
        rig.Start();
        // Unlike reading, writing accepts a mask: both types become Denied in one call.
        rig.Consent.SetConsentStatus(ConsentType.Analytics | ConsentType.Profiling, ConsentStatus.Denied);
        Assert.DoesNotContain(rig.Changes, c => c.Type != ConsentType.AdvertisingIdentifier); // writing raises nothing
        // Remembers how many lines exist, so the last check looks only at what the ask below logs.
        int logged = rig.Lines(LogType.Info).Count();
        Script.Shown.Clear();
        // Against the statuses at this point, PrivacyPolicy goes from Unknown to Granted,
        // Analytics stays Denied, Profiling goes from Denied to Granted and Over16YearsOld from
        // Unknown to Denied.
        Script.Answer = (_, states) => Task.FromResult(new ConsentViewResult(
            [new ConsentState(ConsentType.PrivacyPolicy, ConsentStatus.Granted), new ConsentState(ConsentType.Analytics, ConsentStatus.Denied),
             new ConsentState(ConsentType.Profiling, ConsentStatus.Granted), new ConsentState(ConsentType.Over16YearsOld, ConsentStatus.Denied)]));

        var result = PrivacyRig.Completed(rig.Consent.AskForConsentAsync(ConsentType.PrivacyPolicy));

        Assert.Null(result.Error);
        var shown = Assert.Single(Script.Shown);
        // The view receives current statuses, not blanks: the two written above arrive as Denied
        // and the untouched two as Unknown.
        Assert.Equal([ConsentStatus.Unknown, ConsentStatus.Denied, ConsentStatus.Denied, ConsentStatus.Unknown], shown.States.Select(s => s.ConsentStatus));
        // Four answers give three changes, because Analytics was Denied before and after. Types
        // that weren't asked for by name are applied as well.
        Assert.Equal([(ConsentType.PrivacyPolicy, ConsentStatus.Granted), (ConsentType.Profiling, ConsentStatus.Granted), (ConsentType.Over16YearsOld, ConsentStatus.Denied)],
            rig.Changes.Where(c => c.Type != ConsentType.AdvertisingIdentifier));
        Assert.DoesNotContain(rig.Lines(LogType.Info).Skip(logged), l => l.Contains("'Analytics' status changed", StringComparison.Ordinal));
    }

    [Fact]
    public void An_ask_that_changes_nothing_saves_nothing()
    {
        using var rig = new PrivacyRig();
        string file = Path.Combine(rig.Host.PersistentPath, "Data", "local.json");
        // With the file gone, a save would create it again, so its absence afterwards shows that
        // nothing was written.
        File.Delete(file);
        var result = PrivacyRig.Completed(rig.Consent.AskForConsentAsync(ConsentType.PrivacyPolicy)); // granted again
        Assert.Null(result.Error);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void Consent_management_shows_every_state_applies_the_choices_and_fails_without_a_screen()
    {
        using var rig = new PrivacyRig();
        // The management view is configured here but has no presenter yet. That is a different
        // error from the one at the end, where no view is configured at all.
        Assert.Equal(ConsentManagementView.NoPresenterError, PrivacyRig.Completed(rig.Consent.OpenConsentManagementAsync()).Error);

        var presenter = new ChoosingPresenter(new ConsentState(ConsentType.Analytics, ConsentStatus.Denied));
        ConsentManagementView.SetPresenter(presenter);
        // Drops the changes raised at the start, so that only the choice made on the screen is
        // counted.
        rig.Changes.Clear();
        var open = rig.Consent.OpenConsentManagementAsync();
        Assert.False(open.IsCompleted); // the screen is up
        // The management screen lists every single type, including the identifier, which the
        // policy view never shows.
        Assert.Equal(ConsentTypeNames.SingleTypes, presenter.Shown!.Select(s => s.ConsentType));
        presenter.Close();
        // Close completes the presenter's task, but the service still has to apply the result, so
        // frames are stepped until the outer task is done.
        rig.StepUntil(() => open.IsCompleted);

        Assert.Null(PrivacyRig.Completed(open).Error);
        // The presenter returns all states, but only the one that differs from the stored status
        // is raised.
        Assert.Equal([(ConsentType.Analytics, ConsentStatus.Denied)], rig.Changes);
        Assert.Equal(ConsentStatus.Denied, rig.Consent.GetConsentStatus(ConsentType.Analytics));

        using var unconfigured = new PrivacyRig("""{"consentTypeViewConfigurations":[],"consentStatusDataTypeName":"Halcyne.Privacy.PreferenceStoreConsentStatusData"}""");
        Assert.Equal("Configuration consent view is not configured.", PrivacyRig.Completed(unconfigured.Consent.OpenConsentManagementAsync()).Error);
    }

    [Fact]
    public void Without_the_consent_node_the_service_logs_and_reads_unknown()
    {
        // A missing node doesn't stop the service from starting. It logs one error, reads every
        // status as Unknown and refuses asks as unsupported.
        using var rig = new PrivacyRig(consentNode: null);
        Assert.Contains("'ConsentConfigNode' is not set up. This is required for ConsentService to work.", rig.Lines(LogType.Error));
        Assert.Equal(ConsentStatus.Unknown, rig.Consent.GetConsentStatus(ConsentType.PrivacyPolicy));
        Assert.Equal("Unable to ask for consent. Unsupported consent type.", PrivacyRig.Completed(rig.Consent.AskForConsentAsync(ConsentType.PrivacyPolicy)).Error);
    }

    /// <summary>
    /// Plays the management screen: Present leaves its task open like a user who hasn't chosen yet,
    /// and Close ends it with the one choice put in.
    /// </summary>
    private sealed class ChoosingPresenter(ConsentState choice) : IConsentManagementPresenter
    {
        /// <summary>
        /// Null until Present is called, so Close must come after it. A second Close would throw,
        /// because a task source takes only one result.
        /// </summary>
        private TaskCompletionSource<IReadOnlyList<ConsentState>>? pending;
        public IReadOnlyList<ConsentState>? Shown { get; private set; }

        public Task<IReadOnlyList<ConsentState>> Present(IReadOnlyList<ConsentState> consentsStates)
        {
            Shown = consentsStates;
            pending = new TaskCompletionSource<IReadOnlyList<ConsentState>>();
            return pending.Task;
        }

        /// <summary>
        /// Replaces the state of the chosen type and passes the others on as they were shown, in
        /// the same order.
        /// </summary>
        public void Close() => pending!.SetResult(Shown!.Select(s => s.ConsentType == choice.ConsentType ? choice : s).ToList());
    }
}
