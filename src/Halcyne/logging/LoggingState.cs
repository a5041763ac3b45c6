using Halcyne.FilteredLogger;

namespace Halcyne;

/// <summary>The logging facade's state for one run: the single logger and the guard against re-entry while it is built.</summary>
internal sealed class LoggingState
{
    public Logger? Logger;
    public bool IsConstructing;
}
