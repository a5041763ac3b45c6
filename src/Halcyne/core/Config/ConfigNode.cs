namespace Halcyne;

/// <summary>
/// A typed view of one configuration sub-tree under an explicit key (a dotted key is one flat key).
/// Fields map onto keys by name; instances are shared by every reader of the key and refreshed in place
/// by patches.
/// </summary>
public abstract class ConfigNode : IConfigNodeExternalUpdateNotifier
{
    /// <summary>The node's key in the core configuration.</summary>
    public abstract string Key { get; }

    public event Action? UpdatedExternally;

    /// <summary>Called after the fields have been read.</summary>
    public virtual void OnDeserialization() { }

    public virtual void Validate() { }

    public virtual bool IsValid => true;

    public virtual bool WantsExternalUpdates => true;

    /// <summary>Called after a patch changed the node's fields, before <see cref="UpdatedExternally"/>.</summary>
    public virtual void OnContentExternallyUpdated() { }

    public void NotifyUpdatedExternally()
    {
        if (!WantsExternalUpdates) return;
        OnContentExternallyUpdated();
        UpdatedExternally?.Invoke();
    }
}
