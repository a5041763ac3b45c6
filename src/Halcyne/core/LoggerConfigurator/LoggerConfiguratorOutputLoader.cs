/*
 * Load fetches the node from the core configuration, stores it for the whole run and listens for
 * its external updates, which are passed on through LoggerOutputConfigChangedFrom.
 */
using Halcyne.FilteredLogger;
using Halcyne.FilteredLogger.Config;
using Halcyne.Runtime;

namespace Halcyne.FilteredLoggerConfigurator;

/// <summary>Loads the configurator's node from the core configuration and re-adds it when a patch updates it.</summary>
public class LoggerConfiguratorOutputLoader : ILoggerOutputConfigLoader
{
    public event LoggerOutputConfigChangedHandler? LoggerOutputConfigChangedFrom;

    /// <summary>The node, shared by every loader of the run.</summary>
    internal static LoggerConfiguratorConfigNode? Node
    {
        get => HalcyneRuntime.Current.Get<SharedNode>().Node;
        set => HalcyneRuntime.Current.Get<SharedNode>().Node = value;
    }

    private sealed class SharedNode
    {
        public LoggerConfiguratorConfigNode? Node;
    }

    public bool AutogenerateCategories => Node?.CurrentBuildFilterSettings.autogenerateCategories ?? false;

    public ILoggerOutputConfig? Load()
    {
        // Unsubscribes before subscribing again, so a repeated Load that gets the same node does
        // not raise the change event twice for one update.
        if (Node != null) Node.UpdatedExternally -= OnConfigNodeUpdatedExternally;
        var node = ConfigTools.LoadConfig().GetConfigNode<LoggerConfiguratorConfigNode>();
        Node = node;
        if (node != null) node.UpdatedExternally += OnConfigNodeUpdatedExternally;
        return node;
    }

    private void OnConfigNodeUpdatedExternally()
    {
        var node = Node;
        // The update changes the node in place, so the same object is passed for both arguments.
        LoggerOutputConfigChangedFrom?.Invoke(node, node);
    }
}
