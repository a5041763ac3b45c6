/*
 * Holds one filter rule as plain mutable data, and builds severity masks from separate on/off
 * switches.
 */
namespace Halcyne.FilteredLogger.Config;

/// <summary>One category rule: which severities and priorities pass for callers under <see cref="category"/>.</summary>
public class CategoryConfig
{
    public string category = string.Empty;
    public Severity logTypeFilter = SeverityMask.Everything;
    public uint minimumPriority;
    /// <summary>Editing hint only.</summary>
    public bool readOnlyCategory;

    public CategoryConfig() { }

    /// <summary>
    /// Omitted arguments repeat the field defaults, so a rule given just a category starts with the
    /// full mask and priority 0.
    /// </summary>
    public CategoryConfig(string category, Severity logTypeFilter = SeverityMask.Everything, uint minimumPriority = 0)
    {
        this.category = category;
        this.logTypeFilter = logTypeFilter;
        this.minimumPriority = minimumPriority;
    }

    /// <summary>
    /// Each switch contributes its own flag and the flags are joined with OR: (true, false, true)
    /// gives Info | Error, and three times false gives None.
    /// </summary>
    public static Severity EvaluateSeverityFilter(bool logInfo, bool logWarning, bool logError) =>
        (logInfo ? Severity.Info : Severity.None) | (logWarning ? Severity.Warning : Severity.None) | (logError ? Severity.Error : Severity.None);

    /// <summary>Three entries: info, warning, error.</summary>
    public static Severity EvaluateSeverityFilter(bool[] severityStates)
    {
        ArgumentNullException.ThrowIfNull(severityStates);
        // Fewer than three entries throw IndexOutOfRangeException; entries after the third are
        // ignored.
        return EvaluateSeverityFilter(severityStates[0], severityStates[1], severityStates[2]);
    }
}
