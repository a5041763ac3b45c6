namespace Halcyne;

/// <summary>A configuration node keyed by its own type: "Namespace.Type, Module".</summary>
public abstract class JsonConfigNode : IConfigNodeExternalUpdateNotifier
{
    public event Action? UpdatedExternally;

    public void NotifyUpdatedExternally()
    {
        OnContentExternallyUpdated();
        UpdatedExternally?.Invoke();
    }

    /// <summary>Called after a patch changed the node's fields, before <see cref="UpdatedExternally"/>.</summary>
    protected virtual void OnContentExternallyUpdated() { }

    /// <summary>The key of a node type: full name, ", " and the defining module's simple name.</summary>
    public static string GetKey(Type nodeType)
    {
        ArgumentNullException.ThrowIfNull(nodeType);
        return nodeType.FullName + ", " + nodeType.Assembly.GetName().Name;
    }
}
