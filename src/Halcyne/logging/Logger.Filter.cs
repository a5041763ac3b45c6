/*
 * Decides whether one output configuration lets a message through. The public overloads pick a
 * configuration, the default one or the one Find returns, and end in the internal CanDisplayLog,
 * which the log loops also call for each entry. That method tests the severity mask, then looks
 * for the first category rule that matches the message. Categories come from the caller's array,
 * else from the call site, else from the stack, and stay in the ref argument for the next
 * configuration.
 */
using System.Diagnostics;
using Halcyne.FilteredLogger.Config;

namespace Halcyne.FilteredLogger;

public partial class Logger
{
    public bool CanDisplayLog(uint priority, Severity severity, ref string[]? categories) =>
        CanDisplayLog(DefaultOutputConfiguration, priority, severity, ref categories, CallerSite.Unknown);

    /// <summary>
    /// A configuration that is not in the list gives null from Find, and the answer is then true.
    /// </summary>
    public bool CanDisplayLog(ILoggerOutputConfig config, uint priority, Severity severity, ref string[]? categories) =>
        CanDisplayLog(Find(config), priority, severity, ref categories, CallerSite.Unknown);

    /// <summary>The filter test for a call made at <paramref name="site"/> (the facade's form).</summary>
    public bool CanDisplayLog(uint priority, Severity severity, ref string[]? categories, in CallerSite site) =>
        CanDisplayLog(DefaultOutputConfiguration, priority, severity, ref categories, site);

    public bool CanDisplayLog(ILoggerOutputConfig config, uint priority, Severity severity, ref string[]? categories, in CallerSite site) =>
        CanDisplayLog(Find(config), priority, severity, ref categories, site);

    /// <summary>
    /// Matches by reference, as AddConfig and RemoveConfig do; an equal but separate config object
    /// is not found.
    /// </summary>
    private OutputConfiguration? Find(ILoggerOutputConfig config)
    {
        foreach (var entry in outputConfigurations)
            if (ReferenceEquals(entry.config, config)) return entry;
        return null;
    }

    internal bool CanDisplayLog(OutputConfiguration? outputConfiguration, uint priority, Severity severity, ref string[]? categories, in CallerSite site)
    {
        // DefaultOutputConfiguration is null until the first add or remove, so a query against it
        // passes until then.
        if (outputConfiguration == null) return true;
        if ((severity & outputConfiguration.config.TypeFilter) == 0) return false;
        var rules = outputConfiguration.sortedCategories;
        if (rules.Count == 0) return true;
        if (categories == null)
        {
            // With no categories and no leave to generate them, the rules cannot be applied and
            // the message passes on its severity alone.
            if (!AutogenerateCategories) return true;
            categories = site.FindCategories() ?? GenerateCategoriesFromStack(categories);
            if (categories == null) return true;
        }
        if (categories.Length == 0) return true;

        foreach (var rule in rules)
        {
            // Rules are sorted deepest first and the first match is final. With rules "A.B"
            // (minimum 2) and "A" (minimum 0), a message from A.B at priority 1 is refused; "A" is
            // not consulted.
            if (Array.IndexOf(categories, rule.category) < 0) continue;
            return (severity & rule.logTypeFilter) != 0 && priority >= rule.minimumPriority;
        }
        return true;
    }

    /// <summary>
    /// The categories of the innermost caller outside the logger: namespace prefixes, then type, then method.
    /// Only for calls without a call site (straight to the logger): a caller the JIT inlined into its own
    /// caller is reported as that caller, and a lambda as its compiler-made type.
    /// </summary>
    private string[]? GenerateCategoriesFromStack(string[]? existing)
    {
        // Skips this method's own frame; the loop passes over the remaining frames of Logger and
        // Log by type name.
        var trace = new StackTrace(1, false);
        for (int i = 0; i < trace.FrameCount; i++)
        {
            var method = trace.GetFrame(i)?.GetMethod();
            var type = method?.DeclaringType;
            if (method == null || type == null) continue;
            string? fullName = type.FullName;
            if (fullName == logClassName || fullName == loggerClassName) continue;
            var generated = BuildCategories(type, method.Name);
            return existing == null ? generated : [.. existing, .. generated];
        }
        return existing;
    }

    internal static string[] BuildCategories(Type type, string methodName)
    {
        // Cuts the two-character arity suffix, so List`1 becomes List.
        string typeName = type.IsGenericType && type.Name.Length >= 2 ? type.Name[..^2] : type.Name;
        string? ns = type.Namespace;
        string path = typeName + "." + methodName;
        int count = 1;
        if (!string.IsNullOrEmpty(ns))
        {
            path = ns + "." + path;
            // Each dot ends one prefix, and the whole path is one more. Namespace A.B, type T and
            // method M give "A.B.T.M" with 3 dots, so 4 categories: A, A.B, A.B.T and A.B.T.M.
            count = 1 + path.Count(c => c == '.');
        }

        var result = new string[count];
        int from = 0;
        for (int i = 0; i < count - 1; i++)
        {
            int dot = path.IndexOf('.', from);
            result[i] = path[..dot];
            from = dot + 1;
        }
        if (count == 1 && string.IsNullOrEmpty(ns))
        {
            // Without a namespace the one category is the type name alone, never "Type.Method".
            result[0] = path[..path.IndexOf('.', StringComparison.Ordinal)];
        }
        else
        {
            result[count - 1] = path;
        }
        return result;
    }
}
