/*
 * Checks which legal addresses ApplicationMetadataService returns for a device language, and how
 * SystemLocaleProvider turns locale variables into a culture and region. The service tests open an
 * EngineHost and then call Start, which puts the node and the static culture in place before it
 * initialises Halcyne.Core with a fresh registry. The locale tests hand Read a lookup function
 * instead, so they need no engine and don't depend on the machine's own variables.
 */
using System.Globalization;
using Halcyne.Metadata;

namespace Halcyne.Tests.Metadata;

public class MetadataTests
{
    /// <summary>
    /// The localised entry spells its code in upper case while .NET names the language "de", so the
    /// German rows pass only if that difference in case is bridged.
    /// </summary>
    private const string Node = """
        {"termsOfServiceUrl":"https://example.org/terms","privacyPolicyUrl":"https://example.org/privacy?v=2",
         "localizedUrls":[{"isoLanguageCode":"DE","privacyPolicyUrl":"https://example.org/de/privacy","termsOfServiceUrl":"https://example.org/de/terms"}],
         "advertisingAttributionReportEndpoint":"https://reports.tolvane.example/attribution"}
        """;

    /// <summary>
    /// Node and culture are set before Initialize, so whatever the service reads while starting
    /// already belongs to this test. An EngineHost must be open first.
    /// </summary>
    private static ApplicationMetadataService Start(string node, string culture)
    {
        Privacy.PrivacyRig.ReplaceNode(ApplicationMetadataConfigNode.NodeKey, node);
        SystemLocaleProvider.CultureInfo = CultureInfo.GetCultureInfo(culture);
        var registry = new ServiceRegistry();
        new MetadataModule().Register(registry);
        Halcyne.Core.UseRegistry(registry);
        Halcyne.Core.Initialize();
        return Halcyne.Core.GetService<ApplicationMetadataService>()!;
    }

    /// <summary>
    /// de-AT has no entry of its own and still gets the DE addresses, so the language alone
    /// decides. fr-FR matches no entry and falls back to the top-level addresses.
    /// </summary>
    [Theory]
    [InlineData("de-DE", false, "https://example.org/de/privacy", "https://example.org/de/terms")]
    [InlineData("de-AT", true, "https://example.org/de/privacy?layout=mobile", "https://example.org/de/terms?layout=mobile")]
    [InlineData("fr-FR", false, "https://example.org/privacy?v=2", "https://example.org/terms")]
    [InlineData("fr-FR", true, "https://example.org/privacy?v=2?layout=mobile", "https://example.org/terms?layout=mobile")]
    public void Addresses_follow_the_device_language_and_the_mobile_suffix(string culture, bool mobile, string privacy, string terms)
    {
        using var host = new EngineHost();
        var service = Start(Node, culture);
        Assert.Equal(privacy, service.GetPrivacyPolicyUrl(mobile));
        Assert.Equal(terms, service.GetTermsOfServiceUrl(mobile));
        Assert.Equal(host.Engine.Options.Identifier, service.StoreApplicationIdentifier);
    }

    [Fact]
    public void Without_localised_entries_the_defaults_serve_and_the_former_report_address_is_upgraded()
    {
        using var host = new EngineHost();
        // The entry stays in the list but no longer matches de-DE, so this covers a failed match
        // and not an empty list.
        var service = Start(Node.Replace("\"isoLanguageCode\":\"DE\"", "\"isoLanguageCode\":\"xx\"", StringComparison.Ordinal), "de-DE");
        Assert.Equal("https://example.org/privacy?v=2", service.GetPrivacyPolicyUrl());
        Assert.Equal(ApplicationMetadataConfigNode.DefaultAdvertisingAttributionReportEndpoint, service.AdvertisingAttributionReportEndpoint);

        // Only the former address is replaced. Any other endpoint is kept, and Upgrade returns
        // false to say that nothing changed.
        var node = new ApplicationMetadataConfigNode { advertisingAttributionReportEndpoint = "https://elsewhere.example/r" };
        Assert.False(node.Upgrade());
        Assert.Equal("https://elsewhere.example/r", node.advertisingAttributionReportEndpoint);
    }

    /// <summary>
    /// LC_ALL beats LC_MESSAGES, which beats LANG. A variable set to "C" still ends the search:
    /// with LC_ALL=C, the de_DE in LC_MESSAGES is ignored and the result is en-US. Encoding and
    /// modifier are cut off, so "pt_BR.UTF-8@euro" gives pt-BR. For de_JP the culture drops to
    /// plain "de" while the region stays JP. A null region means the row doesn't check it.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "xx", "fr_FR", "de-DE", "DE")]
    [InlineData(null, "pt_BR.UTF-8@euro", "fr_FR", "pt-BR", "BR")]
    [InlineData(null, null, "sv_SE", "sv-SE", "SE")]
    [InlineData("C", "de_DE", null, "en-US", "US")]
    [InlineData(null, null, "POSIX", "en-US", "US")]
    [InlineData(null, null, "C.UTF-8", "en-US", "US")]
    [InlineData(null, null, "de_JP", "de", "JP")]
    [InlineData(null, null, "fr", "fr", null)]
    public void The_locale_comes_from_the_first_variable_set(string? all, string? messages, string? lang, string culture, string? region)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The dictionary indexer throws for an unknown key, so the test also fails if Read asks
        // for a variable other than these three.
        var (c, r) = SystemLocaleProvider.Read(name => env[name]);
        Assert.Equal(culture, c.Name);
        if (region != null) Assert.Equal(region, r.TwoLetterISORegionName);
    }

    [Fact]
    public void Nothing_set_means_the_current_culture_or_en_US_for_the_invariant_one()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // The invariant culture has no language or region to offer, so Read answers en-US in
            // its place.
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal("en-US", SystemLocaleProvider.Read(_ => null).Culture.Name);
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("it-IT");
            Assert.Equal("it-IT", SystemLocaleProvider.Read(_ => null).Culture.Name);
        }
        finally
        {
            // Restored even when an assertion fails, so later code on this thread doesn't run
            // under it-IT or the invariant culture.
            CultureInfo.CurrentCulture = previous;
        }
    }
}
