/*
 * Checks the texts and tables that the facade takes its settings from: the property list reader,
 * local parameters, the device region table and the module table. Reader and table tests call that
 * code directly, and a TestEngine, where present, captures the warnings the reader logs or
 * supplies the application identity. Tests that go through the facade put their text or country
 * override in place before StartKestro, then read the result back through K. The alias K is needed
 * because the plain name Kestro means the enclosing namespace here.
 */
using System.Globalization;
using Kestro.Tests.Support;
using Snackwick.Engine;
using Snackwick.Outside.Native;
using Tolvane.HyperCasual;
using K = Tolvane.HyperCasual.Kestro;

namespace Kestro.Tests.Facade;

public class ConfigurationTests
{
    [Fact]
    public void The_reader_takes_every_property_list_kind_and_skips_unknown_or_broken_values()
    {
        // Created before the reader runs, so that the warnings for skipped values land in this
        // engine's log.
        using var host = new TestEngine();
        // The closing quotes set how much indentation is stripped, so the XML declaration begins
        // at the very first character, as XML requires. The document type line is kept in, since
        // the reader has to get past it.
        const string xml = """
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <plist version="1.0">
            <dict>
              <key>text</key><string>TRUE</string>
              <key>count</key><integer>-42</integer>
              <key>ratio</key><real>2.5</real>
              <key>on</key><true/>
              <key>off</key><false/>
              <key>list</key><array><integer>1</integer><string>two</string><bogus/></array>
              <key>blob</key><data>AAEC</data>
              <key>when</key><date>2026-01-02T03:04:05Z</date>
              <key>nested</key><dict><key>inner</key><string>x</string></dict>
              <key>odd</key><uid>7</uid>
              <key>bad</key><integer>many</integer>
            </dict>
            </plist>
            """;
        var dict = PropertyListReader.ReadDictionary(xml)!;

        Assert.Equal("TRUE", dict["text"]);
        // Integers come back as long and reals as double, so code that casts a value has to use
        // those types.
        Assert.Equal(-42L, dict["count"]);
        Assert.Equal(2.5, dict["ratio"]);
        Assert.Equal(true, dict["on"]);
        Assert.Equal(false, dict["off"]);
        // The unknown element inside the array is left out altogether; it does not become a null
        // entry, so later items move up.
        Assert.Equal(new object?[] { 1L, "two" }, (List<object?>)dict["list"]!);
        Assert.Equal(new byte[] { 0, 1, 2 }, dict["blob"]);
        Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), dict["when"]);
        Assert.Equal("x", ((Dictionary<string, object?>)dict["nested"]!)["inner"]);
        Assert.False(dict.ContainsKey("odd"));
        Assert.False(dict.ContainsKey("bad"));
        // One warning each for the unknown element in the array, the uid value and the integer
        // that is not a number.
        Assert.Equal(3, host.Lines(LogType.Warning).Count(l => l.Contains("property list: skipped", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The third row holds a usable key and value but no plist element around them, and it is still
    /// rejected, so the wrapper is required.
    /// </summary>
    [Theory]
    [InlineData("<plist><array><string>a</string></array></plist>")]
    [InlineData("<plist></plist>")]
    [InlineData("<dict><key>a</key><string>b</string></dict>")]
    [InlineData("not xml at all")]
    public void A_list_whose_root_is_not_a_dictionary_leaves_the_configuration_absent(string xml)
    {
        using var world = new SdkWorld();
        KestroState.For(world.Engine).LocalConfigurationText = xml;
        K.StartKestro();
        // An absent configuration reads as empty text; callers get neither null nor an exception.
        Assert.Equal("", K.GetLocalParameter("a"));
        Assert.Equal("", K.GetAppId());
    }

    [Fact]
    public void Values_are_read_through_their_text_form_so_only_the_text_TRUE_switches()
    {
        using var world = new SdkWorld();
        KestroState.For(world.Engine).LocalConfigurationText =
            "<plist><dict><key>wait_for_deeplink</key><true/><key>deeplink_wait_time</key><real>2.5</real><key>n</key><integer>7</integer></dict></plist>";
        K.StartKestro();
        // A true element turns into "True", which is not the "TRUE" that switches are compared
        // with, so writing the flag as a boolean in the list does not turn it on.
        Assert.Equal("True", K.GetLocalParameter("wait_for_deeplink"));
        Assert.Equal("2.5", K.GetLocalParameter("deeplink_wait_time"));
        Assert.Equal("7", K.GetLocalParameter("n"));
    }

    [Fact]
    public void The_shipped_configuration_is_a_built_in_property_list()
    {
        var text = BuiltinResources.LoadText(K.LocalConfigurationResource);
        Assert.NotNull(text);
        using var host = new TestEngine();
        var dict = PropertyListReader.ReadDictionary(text!)!;
        // The cast yields null for a value that is not text, so a key stored as a number or
        // boolean fails here just like an empty one.
        foreach (var key in new[] { "appId", "Facebook_appId", "AppsFlyer_devKey", "IronSource_id", "wait_for_deeplink", "initialize_after_remote_config" })
            Assert.False(string.IsNullOrEmpty(dict[key] as string), key);
        Assert.Empty(host.Lines(LogType.Warning));
    }

    [Fact]
    public void The_device_region_table_maps_every_three_letter_code_to_the_same_countrys_two_letter_code()
    {
        var table = DeviceRegionMechanism.Alpha3ToAlpha2;
        // Pins the size, so adding or removing a region has to be done here as well.
        Assert.Equal(126, table.Count);
        foreach (var (alpha3, alpha2) in table)
        {
            if (alpha3 is "SCG" or "TAJ") continue; // codes from before the current standard
            // The runtime's own region data serves as an independent check; the two codes skipped
            // above are covered by the SCG and TAJ rows of the next test.
            Assert.Equal(alpha3, new RegionInfo(alpha2).ThreeLetterISORegionName);
        }
    }

    /// <summary>
    /// Case and surrounding spaces are ignored, as "gbr" and " deu " show. A well-formed code that
    /// the table lacks, such as ATA, falls back to US in the same way as empty or too short text.
    /// </summary>
    [Theory]
    [InlineData("SCG", "CS")]
    [InlineData("TAJ", "TJ")]
    [InlineData("gbr", "GB")]
    [InlineData(" deu ", "DE")]
    [InlineData("USA", "US")]
    [InlineData("ATA", "US")]
    [InlineData("", "US")]
    [InlineData("XX", "US")]
    public void Device_regions_outside_the_table_are_US(string country, string region)
    {
        using var world = new SdkWorld();
        var utilities = (NativeUtilities)NativeUtilities.For(world.Engine);
        utilities.CountryOverride = country;
        // The invariant culture has no region, so the country of the machine running the test
        // cannot leak into the empty case.
        utilities.Locale = CultureInfo.InvariantCulture;
        K.StartKestro();
        Assert.Equal(region, K.GetDeviceRegion());
    }

    [Theory]
    [InlineData("en-GB", "GBR")]
    [InlineData("de-AT", "AUT")]
    [InlineData("fr", "FRA")]     // a language alone gives its likely country
    [InlineData("", "")]
    public void The_desktop_country_is_the_locales_region(string culture, string expected)
    {
        // The empty name selects the invariant culture, for which the result is empty text and not
        // an exception.
        Assert.Equal(expected, NativeUtilities.RegionOf(CultureInfo.GetCultureInfo(culture)));
    }

    [Fact]
    public void The_module_table_holds_thirty_framework_modules_then_the_build_identity()
    {
        using var host = new TestEngine();
        var table = HCCoreModules.Modules.ToList();
        // Thirty framework modules plus three identity entries. Their order is checked too,
        // because the crash keys are written in table order.
        Assert.Equal(33, table.Count);
        Assert.All(table.Take(30), m => Assert.Matches(@"^\d+\.\d+\.\d+\.\d+/beta$", m.Value));
        Assert.Equal(["Bundle Version", "Product Name", "Application Identifier"], table.Skip(30).Select(m => m.Key));
        Assert.Equal(Application.identifier, table[32].Value);
        Assert.Equal("1.45.1", KestroVersion.Version);
        Assert.Equal("", HCCoreModules.VersionOf(HCCoreModules.Store));
        // VersionOf gives the bare four-part number, without the "/beta" ending that the first
        // thirty table values carry.
        Assert.Matches(@"^\d+\.\d+\.\d+\.\d+$", HCCoreModules.VersionOf(HCCoreModules.CrossPromoZelvo));
    }
}
