namespace Halcyne;

/// <summary>A node told when a configuration patch has updated its fields in place.</summary>
public interface IConfigNodeExternalUpdateNotifier
{
    event Action? UpdatedExternally;
    void NotifyUpdatedExternally();
}
