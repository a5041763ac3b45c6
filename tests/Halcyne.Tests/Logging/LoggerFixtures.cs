/*
 * Supplies the sinks, configurations, loaders and callers that the logger tests are built from.
 * LoggerFactory creates a logger whose built-in sink is a RecordingOutput, and Sink and BuiltIn
 * return the sink objects so a test can read the recorded lines. The callers in Sample.Privacy and
 * NoNamespaceCaller matter for their names: the logger derives categories from the calling method,
 * so renaming or moving one changes which rules match.
 */
using System.Runtime.CompilerServices;
using Halcyne.FilteredLogger;
using Halcyne.FilteredLogger.Config;
using Halcyne.FilteredLogger.Output;

namespace Halcyne.Tests.Logging
{
    public class RecordingOutput : ILoggerOutput
    {
        public List<(string Text, Severity Severity, object? Context)> Lines { get; } = [];
        public void Log(object message, uint priority, Severity severity, object? context) => Lines.Add((message.ToString()!, severity, context));
        public void Log(object message, uint priority, Severity severity) => Lines.Add((message.ToString()!, severity, null));
    }

    /// <summary>
    /// Adds nothing but a second type: configurations naming the same sink type share one sink, so
    /// a distinct type keeps lines apart from the built-in RecordingOutput.
    /// </summary>
    public sealed class OtherRecordingOutput : RecordingOutput;

    /// <summary>A sink that adds a configuration the first time it writes.</summary>
    public sealed class AddingOutput : ILoggerOutput
    {
        /// <summary>
        /// Set through static fields because the logger is given a Type and not a sink object.
        /// Being per thread, they must be set on the thread that logs.
        /// </summary>
        [ThreadStatic] public static Logger? Logger;
        [ThreadStatic] public static ILoggerOutputConfig? ToAdd;

        public void Log(object message, uint priority, Severity severity, object? context) => Log(message, priority, severity);

        public void Log(object message, uint priority, Severity severity)
        {
            if (ToAdd is { } config && Logger is { } logger)
            {
                // Cleared before AddConfig, so a line written to this sink during that call does
                // not add the configuration again.
                ToAdd = null;
                logger.AddConfig(config);
            }
        }
    }

    public sealed class TestOutputConfig : ILoggerOutputConfig
    {
        public IList<CategoryConfig>? Categories { get; set; }
        public Severity TypeFilter { get; set; } = SeverityMask.Everything;
        public Type OutputProviderType { get; set; } = typeof(OtherRecordingOutput);
        public bool DisableBuiltInOutput { get; set; } = true;
    }

    public sealed class TestLoader(ILoggerOutputConfig? config, bool autogenerate) : ILoggerOutputConfigLoader
    {
        public event LoggerOutputConfigChangedHandler? LoggerOutputConfigChangedFrom;
        public bool AutogenerateCategories => autogenerate;
        public ILoggerOutputConfig? Load() => config;
        public void Raise(ILoggerOutputConfig? newConfig, ILoggerOutputConfig? oldConfig) => LoggerOutputConfigChangedFrom?.Invoke(newConfig, oldConfig);
    }

    public static class LoggerFactory
    {
        /// <summary>A logger whose built-in sink records, with the given loaders.</summary>
        public static Logger Create(params ILoggerOutputConfigLoader[] loaders) => new([.. loaders], typeof(RecordingOutput));

        /// <summary>
        /// Matches by reference, and Single throws when the configuration is missing or listed
        /// twice.
        /// </summary>
        public static RecordingOutput Sink(this Logger logger, ILoggerOutputConfig config) =>
            (RecordingOutput)logger.OutputConfigurations.Single(e => ReferenceEquals(e.config, config)).output;

        public static RecordingOutput BuiltIn(this Logger logger) => (RecordingOutput)logger.BuiltInOutputConfiguration.output;
    }
}

namespace Sample.Privacy
{
    public sealed class ConsentService
    {
        /// <summary>
        /// NoInlining keeps this method a stack frame of its own; inlined, the line would be
        /// credited to the caller.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static void Initialize(Halcyne.FilteredLogger.Logger logger, string text) => logger.Log(text, 0, Halcyne.Severity.Info);
    }

    /// <summary>Callers whose physical frames are compiler-made: a lambda and an iterator written in the service's methods.</summary>
    public sealed class ConsentFlow
    {
        public static void Later(string text) => Run(() => Halcyne.Log.Info(text));

        public static void Stepwise(string text)
        {
            // The loop is what runs Steps: an iterator's body does not start until it is
            // enumerated, and the log call sits behind the first yield.
            foreach (var _ in Steps(text)) { }
        }

        private static IEnumerable<int> Steps(string text)
        {
            yield return 1;
            Halcyne.Log.Info(text);
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static void Run(Action action) => action();
    }

    public sealed class ConsentView
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static void Show(Halcyne.FilteredLogger.Logger logger, string text) => logger.Log(text, 0, Halcyne.Severity.Info);
    }
}

public sealed class NoNamespaceCaller
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Run(Halcyne.FilteredLogger.Logger logger, string text, uint priority = 0) => logger.Log(text, priority, Halcyne.Severity.Info);
}
