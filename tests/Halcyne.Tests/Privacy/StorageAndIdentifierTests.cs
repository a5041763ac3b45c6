/*
 * Checks where consent statuses are stored and how an advertising identifier's answer turns into a
 * consent status. The tests that use PrivacyRig build it with start: false, put scripts, plugin
 * settings or config patches in place, and only then call Start, which initialises the services.
 * The scripted identifier answers on the test's own thread, so its tasks can be read as soon as it
 * is told to answer. The desktop identifier answers from a worker thread, so its tests step frames
 * through WaitForWorker.
 */
using Halcyne.AdvertisingId;
using Halcyne.Privacy;
using Snackwick.Engine;
using Snackwick.Outside.AdvertisingId;

namespace Halcyne.Tests.Privacy;

public class StorageAndIdentifierTests
{
    [Theory]
    [InlineData("Halcyne.Privacy.PreferenceStoreConsentStatusData")]
    [InlineData("Halcyne.Privacy.DataServiceConsentStatusData")]
    public void Both_storages_keep_statuses_under_the_type_key_and_read_missing_ones_as_unknown(string storageType)
    {
        // Swaps the storage type named in the consent JSON, so the consent service itself runs on
        // the storage under test; for the data service row the replacement changes nothing.
        using var rig = new PrivacyRig(PrivacyRig.ScriptedConsent.Replace("Halcyne.Privacy.DataServiceConsentStatusData", storageType, StringComparison.Ordinal), start: false);
        // A task that never completes holds the automatic ask open. The default script would grant
        // Profiling, and the Unknown read below would fail. It is set after the rig is built
        // because the rig's constructor resets the script.
        Script.Answer = (_, _) => new TaskCompletionSource<ConsentViewResult>().Task;
        rig.Start();
        // A second instance, separate from the consent service's own, so a status written here can
        // reach the service only through the shared store. The assembly name is needed because the
        // type lives outside the test assembly.
        var storage = Assert.IsAssignableFrom<IConsentStatusData>(Activator.CreateInstance(Type.GetType(storageType + ", Halcyne")!));

        Assert.Equal(ConsentStatus.Unknown, storage.GetConsentStatus(ConsentType.Profiling));
        storage.SetConsentStatus(ConsentType.Profiling, ConsentStatus.Denied);
        Assert.True(PrivacyRig.Completed(storage.SaveConsentStatuses()));

        Assert.Equal(ConsentStatus.Denied, rig.Consent.GetConsentStatus(ConsentType.Profiling));
        // Denied is kept as the integer 2 in the preferences. The default of 0 makes a missing key
        // read as false here, as Unknown does for the container below.
        bool inPreferences = rig.Engine.Prefs.GetInt("consent_status_Profiling", 0) == 2;
        bool inContainer = rig.Data.GetProperty(rig.Data.DefaultLocalContainerKey, "consent_status_Profiling", ConsentStatus.Unknown) == ConsentStatus.Denied;
        // Exactly one store may hold the status: the preference row needs inPreferences true and
        // inContainer false, the other row the reverse.
        Assert.True(storageType.Contains("Preference", StringComparison.Ordinal) ? inPreferences && !inContainer : inContainer && !inPreferences);
    }

    [Fact]
    public void The_data_storage_without_a_data_service_reports_the_usage_error_and_reads_unknown()
    {
        using var host = new EngineHost();
        Exception? error = null;
        // Subscribed before the constructor runs, because the constructor is what reports the
        // error. It reports without throwing, so the instance can still be used below.
        Exceptions.WouldThrow += e => error = e;
        var storage = new DataServiceConsentStatusData();

        Assert.StartsWith("DataServiceConsentStatusData requires Data module that is not installed.", error!.Message, StringComparison.Ordinal);
        Assert.Equal(ConsentStatus.Unknown, storage.GetConsentStatus(ConsentType.Analytics));
        Assert.False(PrivacyRig.Completed(storage.SaveConsentStatuses()));
    }

    [Fact]
    public void Identifier_requests_share_one_answer_and_an_unchanged_status_keeps_the_first_info_quietly()
    {
        using var rig = new PrivacyRig(start: false);
        // Must follow the rig's constructor, whose reset sets the answer to Granted.
        Script.IdentifierAnswer = null; // the platform answers when told
        rig.Start();
        var service = rig.Identifier!;
        Assert.Equal(ConsentStatus.Unknown, service.GetCachedConsentStatus());
        Assert.Equal(ConsentStatus.Unknown, rig.Consent.GetConsentStatus(ConsentType.AdvertisingIdentifier));
        Assert.Empty(Script.Shown); // the automatic ask waits for the identifier's first answer

        var first = service.GetAdvertisingIdInfoAsync();
        var second = service.GetAdvertisingIdInfoAsync();
        // Requests made while an answer is outstanding start no fetch of their own: start-up and
        // both calls together leave the count at 1.
        Assert.Equal(1, service.FetchCount);
        Script.IdentifierAnswer = ConsentStatus.Denied; // every ask asks the identifier again first
        service.Answer(ConsentStatus.Denied, id: "first");
        Assert.Same(PrivacyRig.Completed(first), PrivacyRig.Completed(second));
        // The ask goes on in a continuation that runs during a frame, so the view appears only
        // after stepping.
        rig.StepUntil(() => Script.Shown.Count == 1);
        // Only the first change is compared, since the view's grants may add others after it.
        Assert.Equal([(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied)], rig.Changes.Take(1));

        // With null the fetch stays silent, so the manual answer below, carrying the id "second",
        // is the one that completes the request.
        Script.IdentifierAnswer = null;
        var third = service.GetAdvertisingIdInfoAsync();
        service.Answer(ConsentStatus.Denied, id: "second");
        Assert.Equal("second", PrivacyRig.Completed(third).Id);
        // The caller gets the new info, but Denied after Denied is no change, so the cache keeps
        // "first" and no second change is announced.
        Assert.Equal("first", service.CachedAdvertisingIdInfo!.Id);
        Assert.Single(rig.Changes, c => c.Type == ConsentType.AdvertisingIdentifier);
    }

    [Theory]
    [InlineData(true, false, true, ConsentStatus.Granted)]
    [InlineData(true, true, true, ConsentStatus.Denied)]
    [InlineData(false, false, false, ConsentStatus.Denied)]
    public void The_desktop_identifier_follows_the_tracking_setting_and_support(bool supported, bool limited, bool hasId, ConsentStatus status)
    {
        using var rig = new PrivacyRig(identifierService: typeof(DesktopAdvertisingIdService), start: false,
            beforeStart: () => ConfigTools.ApplyPatch("{\"advertising_id\":{\"desktopSupported\":" + (supported ? "true" : "false") + ",\"desktopAnswerDelaySeconds\":0}}", permanent: false));
        // Set before Start so that the first answer already reflects the setting.
        AdvertisingIdPlugin.For(rig.Engine).SetLimitAdTracking(limited);
        rig.Start();
        var service = Halcyne.Core.GetService<DesktopAdvertisingIdService>()!;
        var info = service.GetAdvertisingIdInfoAsync();
        WaitForWorker(rig, () => info.IsCompleted);

        var answer = PrivacyRig.Completed(info);
        Assert.Equal(supported, answer.IsSupported);
        Assert.Equal(status, answer.ConsentStatus);
        // Index 14 of the "D" format is the GUID's version digit, after eight digits, a hyphen,
        // four digits and a hyphen; a random GUID has '4' there. A limited device still has an id,
        // an unsupported one has none.
        Assert.Equal(hasId, Guid.TryParse(answer.Id, out var id) && id.ToString("D")[14] == '4');
        Assert.Equal(status, rig.Consent.GetConsentStatus(ConsentType.AdvertisingIdentifier));
    }

    [Fact]
    public void The_identifier_is_made_once_per_install_and_a_tracking_switch_reaches_the_consent_listeners()
    {
        using var rig = new PrivacyRig(identifierService: typeof(DesktopAdvertisingIdService), start: false,
            beforeStart: () => ConfigTools.ApplyPatch("""{"advertising_id":{"desktopAnswerDelaySeconds":0}}""", permanent: false));
        rig.Start();
        var service = Halcyne.Core.GetService<DesktopAdvertisingIdService>()!;
        WaitForWorker(rig, () => service.GetCachedConsentStatus() == ConsentStatus.Granted);
        string id = service.CachedAdvertisingIdInfo!.Id;
        Assert.Contains(id, File.ReadAllText(Path.Combine(rig.Host.PersistentPath, AdvertisingIdPlugin.FileName)), StringComparison.Ordinal);

        // No new request is made here: the switch alone must bring the Denied status to the
        // consent service.
        service.Plugin.SetLimitAdTracking(true);
        WaitForWorker(rig, () => rig.Consent.GetConsentStatus(ConsentType.AdvertisingIdentifier) == ConsentStatus.Denied);
        Assert.Equal((ConsentType.AdvertisingIdentifier, ConsentStatus.Denied), rig.Changes[^1]);
        Assert.Equal(id, service.CachedAdvertisingIdInfo!.Id);
        Assert.Contains(rig.Lines(LogType.Info), l => l.StartsWith("NativeProxy::AdvertisingIdInfoReceived isLimitAdTrackingEnabled: True id: " + id, StringComparison.Ordinal));
    }

    /// <summary>The stand-in answers on its own thread in real time: step frames, giving it a moment between them (bounded).</summary>
    internal static void WaitForWorker(PrivacyRig rig, Func<bool> condition)
    {
        // 3000 rounds with a 2 ms pause allow at least 6 seconds of real time and 50 seconds of
        // engine time. The second check skips the pause once a step has met the condition.
        for (int i = 0; i < 3000 && !condition(); i++)
        {
            rig.Engine.Step(1f / 60f);
            if (!condition()) Thread.Sleep(2);
        }
        Assert.True(condition());
    }
}
