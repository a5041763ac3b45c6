/*
 * Checks how the logger decides which sinks get a line: by severity mask, by category rule and
 * priority, and by the list of configurations as it changes. A test usually builds a logger with
 * LoggerFactory, logs one or more lines and reads them back from the recording sinks. Tests that
 * match category rules log through known callers, since a category comes from the calling method,
 * and switch autogeneration on. Those that go through the static Log create an EngineHost first,
 * which gives them a fresh framework.
 */
using Halcyne.FilteredLogger;
using Halcyne.FilteredLogger.Config;

namespace Halcyne.Tests.Logging;

public class LoggerTests
{
    /// <summary>
    /// With the defaults a rule holds nothing back: it takes the Everything mask and accepts
    /// priorities from 0 up.
    /// </summary>
    private static CategoryConfig Rule(string category, Severity mask = SeverityMask.Everything, uint minimumPriority = 0) => new(category, mask, minimumPriority);

    [Fact]
    public void Before_any_configuration_everything_passes_and_goes_to_the_built_in_sink()
    {
        var logger = LoggerFactory.Create();
        string[]? categories = null;

        Assert.Null(logger.DefaultOutputConfiguration);
        Assert.True(logger.AutogenerateCategories); // no loaders at all
        // Severity.None passes too while no configuration is loaded; once one is, it reaches no
        // sink, as later tests show.
        foreach (var severity in new[] { Severity.Info, Severity.Warning, Severity.Error, Severity.None })
            Assert.True(logger.CanDisplayLog(0, severity, ref categories));

        logger.Log("plain", 0, Severity.Warning);
        Assert.Equal(("plain", Severity.Warning, (object?)null), logger.BuiltIn().Lines.Single());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Autogenerate_is_the_or_of_the_loaders_that_returned_a_configuration(bool first, bool second)
    {
        // The second loader returns nothing, so its flag never counts.
        var logger = LoggerFactory.Create(new TestLoader(new TestOutputConfig(), first), new TestLoader(null, second));
        Assert.Equal(first, logger.AutogenerateCategories);
    }

    [Fact]
    public void Deeper_category_rule_wins_over_its_namespace_rule()
    {
        var config = new TestOutputConfig
        {
            Categories = [Rule("Sample.Privacy", Severity.Error), Rule("Sample.Privacy.ConsentService", Severity.Info | Severity.Warning | Severity.Error)],
        };
        var logger = LoggerFactory.Create(new TestLoader(config, autogenerate: true));

        // Both callers log at Info. ConsentService has a rule of its own that includes Info, so
        // its line passes; ConsentView falls back to the Sample.Privacy rule, which admits Error
        // alone, and is dropped.
        Sample.Privacy.ConsentService.Initialize(logger, "from service");
        Sample.Privacy.ConsentView.Show(logger, "from view");

        Assert.Equal(["from service"], logger.Sink(config).Lines.Select(l => l.Text));
    }

    [Fact]
    public void Facade_lines_take_the_category_of_the_written_method_not_of_its_compiler_made_frame()
    {
        using var host = new EngineHost();
        // The rules tell the possible credits apart: Sample.Privacy alone would drop the Info
        // lines, Later and Steps let them through, and Stepwise would reject the iterator's line
        // if it were credited there.
        var config = new TestOutputConfig
        {
            Categories = [Rule("Sample.Privacy", Severity.Error), Rule("Sample.Privacy.ConsentFlow.Later"), Rule("Sample.Privacy.ConsentFlow.Stepwise", Severity.None), Rule("Sample.Privacy.ConsentFlow.Steps")],
        };
        Log.AddConfig(config);
        Log.AutogenerateCategories = true;

        Sample.Privacy.ConsentFlow.Later("from a lambda");
        Sample.Privacy.ConsentFlow.Stepwise("from an iterator");

        // The lambda's line is Later's; the iterator's is Steps' (where it is written), not Stepwise's or a "<...>d__" type's.
        Assert.Equal(["from a lambda", "from an iterator"], Log.Logger!.Sink(config).Lines.Select(l => l.Text));
    }

    [Fact]
    public void Configuration_lines_carry_the_category_of_the_code_that_wrote_them_not_of_the_helper()
    {
        using var host = new EngineHost();
        // Crediting the line to the ConfigLog helper would drop it; the rule for ReadValueInto
        // accepts warnings, so the line arrives.
        var config = new TestOutputConfig { Categories = [Rule("Halcyne.ConfigLog", Severity.None), Rule("Halcyne.Reader.ReadValueInto", Severity.Warning)] };
        Log.AddConfig(config);
        Log.AutogenerateCategories = true;

        PropertyTreeJson.Parse("{\"a\": maybe}");

        var line = Assert.Single(Log.Logger!.Sink(config).Lines);
        Assert.StartsWith("The value maybe is not a proper unescaped value in JSON.", line.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_sink_that_adds_a_configuration_while_it_writes_hands_the_line_on_to_it()
    {
        var added = new TestOutputConfig { OutputProviderType = typeof(OtherRecordingOutput), DisableBuiltInOutput = false };
        var logger = LoggerFactory.Create();
        AddingOutput.Logger = logger;
        AddingOutput.ToAdd = added;
        logger.AddConfig(new TestOutputConfig { OutputProviderType = typeof(AddingOutput), DisableBuiltInOutput = false });

        // The adding sink appends the second configuration during this call, and the same line
        // still reaches it: the logger also visits entries that join the list while a line is
        // handed out.
        logger.Log("first", 0, Severity.Info);

        Assert.Equal(["first"], logger.Sink(added).Lines.Select(l => l.Text));
    }

    [Fact]
    public void Caller_without_namespace_has_its_type_name_as_only_category()
    {
        // Without a namespace the list stops at the type name, and the method gets no category of
        // its own.
        Assert.Equal(["NoNamespaceCaller"], Logger.BuildCategories(typeof(NoNamespaceCaller), "Run"));
        Assert.Equal(["Sample", "Sample.Privacy", "Sample.Privacy.ConsentService", "Sample.Privacy.ConsentService.Initialize"],
            Logger.BuildCategories(typeof(Sample.Privacy.ConsentService), "Initialize"));
        // The type argument and the arity mark of List<int> are left out, so a rule is written
        // with the plain name.
        Assert.Equal(["System", "System.Collections", "System.Collections.Generic", "System.Collections.Generic.List", "System.Collections.Generic.List.Add"],
            Logger.BuildCategories(typeof(List<int>), "Add"));

        // "Type.Method" never matches a caller without namespace; the type-name rule does.
        var methodRule = new TestOutputConfig { Categories = [Rule("NoNamespaceCaller.Run", Severity.None)] };
        // The two configurations name different sink types because a shared sink would mix their
        // lines.
        var typeRule = new TestOutputConfig { Categories = [Rule("NoNamespaceCaller", Severity.None)], OutputProviderType = typeof(RecordingOutput) };
        var logger = LoggerFactory.Create(new TestLoader(methodRule, true), new TestLoader(typeRule, true));
        // Neither rule would let a matching line through, so the one that arrives at the first
        // sink shows that its rule did not match, and that unmatched lines pass.
        NoNamespaceCaller.Run(logger, "x");
        Assert.Single(logger.Sink(methodRule).Lines);
        Assert.Empty(logger.Sink(typeRule).Lines);
    }

    [Theory]
    [InlineData(5u, false)]
    [InlineData(3u, true)]
    public void Priority_below_the_rule_minimum_is_rejected(uint minimum, bool accepted)
    {
        var config = new TestOutputConfig { Categories = [Rule("NoNamespaceCaller", minimumPriority: minimum)] };
        var logger = LoggerFactory.Create(new TestLoader(config, true));
        // Priority 3 against a minimum of 5 is dropped, against 3 it passes: the minimum itself is
        // accepted.
        NoNamespaceCaller.Run(logger, "p3", priority: 3);
        Assert.Equal(accepted, logger.Sink(config).Lines.Count == 1);
    }

    [Fact]
    public void Severity_mask_of_the_configuration_filters_before_rules_and_None_never_passes()
    {
        var config = new TestOutputConfig { TypeFilter = Severity.Warning | Severity.Error };
        var logger = LoggerFactory.Create(new TestLoader(config, false));
        logger.Log("i", 0, Severity.Info);
        logger.Log("w", 0, Severity.Warning);
        logger.Log("n", 0, Severity.None);
        Assert.Equal(["w"], logger.Sink(config).Lines.Select(l => l.Text));
    }

    [Fact]
    public void Duplicate_categories_warn_once_on_existing_sinks_and_first_rule_wins()
    {
        var config = new TestOutputConfig
        {
            Categories = [Rule("NoNamespaceCaller", Severity.None), Rule("Other"), Rule("NoNamespaceCaller")],
            OutputProviderType = typeof(OtherRecordingOutput),
        };
        var logger = LoggerFactory.Create();
        // The configuration is added after creation so the warning finds the built-in sink still
        // in the list; by default a TestOutputConfig removes it on joining.
        logger.AddConfig(config);

        var warning = logger.BuiltIn().Lines.Single();
        Assert.Equal(Severity.Warning, warning.Severity);
        Assert.Equal("Output config '" + typeof(TestOutputConfig).FullName + "' contains duplicate categories:\nNoNamespaceCaller\n" +
            "First found category will be used and duplicates will be removed. Remove duplicates from config to get rid of this warning.", warning.Text);
        var entry = logger.OutputConfigurations.Single(e => e.config == config);
        Assert.Equal(["NoNamespaceCaller", "Other"], entry.sortedCategories.Select(c => c.category));
        // The surviving entry has the None mask of the first rule; the third one, with the full
        // mask, was dropped.
        Assert.Equal(Severity.None, entry.sortedCategories[0].logTypeFilter);
        Assert.Empty(logger.Sink(config).Lines); // it joined the list after the warning
    }

    [Fact]
    public void Adding_twice_warns_once_and_keeps_one_entry()
    {
        // The built-in sink has to stay in the list, or the warning of the second AddConfig would
        // not reach it.
        var config = new TestOutputConfig { DisableBuiltInOutput = false };
        var logger = LoggerFactory.Create();
        logger.AddConfig(config);
        logger.AddConfig(config);

        Assert.Single(logger.OutputConfigurations, e => e.config == config);
        Assert.Equal(["You are trying to load already loaded config."], logger.BuiltIn().Lines.Select(l => l.Text));
    }

    [Fact]
    public void Built_in_output_leaves_with_the_first_disabling_config_and_returns_with_the_last()
    {
        var a = new TestOutputConfig();
        var b = new TestOutputConfig();
        var logger = LoggerFactory.Create();

        logger.AddConfig(a);
        logger.AddConfig(b);
        Assert.DoesNotContain(logger.BuiltInOutputConfiguration, logger.OutputConfigurations);
        Assert.Same(a, logger.DefaultOutputConfiguration!.config);

        // With the first disabling configuration gone, the second becomes the default and still
        // keeps the built-in sink out.
        logger.RemoveConfig(a);
        Assert.Same(b, logger.DefaultOutputConfiguration!.config);
        Assert.DoesNotContain(logger.BuiltInOutputConfiguration, logger.OutputConfigurations);

        logger.RemoveConfig(b);
        Assert.Equal([logger.BuiltInOutputConfiguration], logger.OutputConfigurations);
        Assert.Same(logger.BuiltInOutputConfiguration, logger.DefaultOutputConfiguration);
    }

    [Fact]
    public void Configurations_naming_one_sink_type_share_one_sink()
    {
        var a = new TestOutputConfig { DisableBuiltInOutput = false };
        var b = new TestOutputConfig { DisableBuiltInOutput = false };
        var c = new TestOutputConfig { DisableBuiltInOutput = false, OutputProviderType = typeof(RecordingOutput) };
        var logger = LoggerFactory.Create();
        logger.AddConfig(a);
        logger.AddConfig(b);
        logger.AddConfig(c);

        Assert.Same(logger.Sink(a), logger.Sink(b));
        Assert.Same(logger.BuiltIn(), logger.Sink(c));
        logger.Log("once per configuration", 0, Severity.Info);
        // One message, two lines: sharing a sink does not merge configurations, and a and b each
        // write to it.
        Assert.Equal(2, logger.Sink(a).Lines.Count);
    }

    [Fact]
    public void Message_builders_and_formats_run_once_per_accepting_sink_and_never_when_filtered()
    {
        var accepting = new TestOutputConfig { DisableBuiltInOutput = false, OutputProviderType = typeof(OtherRecordingOutput) };
        var rejecting = new TestOutputConfig { DisableBuiltInOutput = false, TypeFilter = Severity.Error, OutputProviderType = typeof(OtherRecordingOutput) };
        var logger = LoggerFactory.Create();
        logger.AddConfig(accepting);
        logger.AddConfig(rejecting);
        logger.BuiltIn().Lines.Clear();
        int calls = 0;

        logger.Log(() => { calls++; return "built"; }, 0, Severity.Info); // built-in + accepting
        Assert.Equal(2, calls);

        // No sink accepts None, so the builder is not called and the count stays at 2.
        logger.Log(() => { calls++; return "never"; }, 0, Severity.None);
        Assert.Equal(2, calls);

        var counted = new CountingFormattable();
        logger.LogFormat(new MessageArgs("{0}", counted), 0, Severity.Warning);
        Assert.Equal(2, counted.Count);
        // The built-in sink formats first and gets "f1"; the accepting one formats again, which
        // brings the count to 2.
        Assert.Equal("f1", logger.BuiltIn().Lines[^1].Text);
    }

    [Fact]
    public void Loader_change_replaces_its_configuration()
    {
        var first = new TestOutputConfig();
        var second = new TestOutputConfig { TypeFilter = Severity.Error };
        var loader = new TestLoader(first, autogenerate: false);
        var logger = LoggerFactory.Create(loader);

        // The new configuration comes first and the one it replaces second. The replacement also
        // disables the built-in sink, so it ends up alone in the list.
        loader.Raise(second, first);

        Assert.Equal([second], logger.OutputConfigurations.Select(e => e.config));
        Assert.False(logger.AutogenerateCategories);
    }

    [Theory]
    [InlineData(0, "plain", "plain")]
    [InlineData(1, "{0}!", "a!")]
    [InlineData(2, "{0}{1}", "ab")]
    [InlineData(3, "{2}{1}{0}", "cba")]
    public void MessageArgs_formats_its_arguments(int count, string format, string expected)
    {
        var args = count switch
        {
            0 => new MessageArgs(format),
            1 => new MessageArgs(format, "a"),
            2 => new MessageArgs(format, "a", "b"),
            _ => new MessageArgs(format, "a", "b", "c"),
        };
        Assert.Equal(count, args.argsCount);
        Assert.Equal(expected, args.GetMessage());
        // An array goes in as the list of arguments and not as a single one; otherwise {1} would
        // have no value.
        Assert.Equal("x-y", new MessageArgs("{0}-{1}", new object?[] { "x", "y" }).GetMessage());
        // The cast picks the array overload, and the lambda spans construction and formatting, so
        // the exception may come from either.
        Assert.Throws<ArgumentNullException>(() => new MessageArgs("{0}", (object?[]?)null).GetMessage());
    }

    [Fact]
    public void Severity_filter_evaluation()
    {
        // The flags stand for info, warning and error in that order: true, false, true gives Info
        // | Error.
        Assert.Equal(Severity.Info | Severity.Error, CategoryConfig.EvaluateSeverityFilter(true, false, true));
        Assert.Equal(Severity.Warning, CategoryConfig.EvaluateSeverityFilter([false, true, false]));
        Assert.Equal(int.MaxValue, (int)new CategoryConfig().logTypeFilter);
    }

    private sealed class CountingFormattable
    {
        /// <summary>
        /// Counts ToString calls, and the returned text carries the number, so a test sees both how
        /// often and in which order sinks format.
        /// </summary>
        public int Count;
        public override string ToString() => "f" + ++Count;
    }
}
