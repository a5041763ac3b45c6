namespace Halcyne;

/// <summary>Brings the remote configuration patch to the core.</summary>
public interface IRemoteConfigHandler
{
    /// <summary>Whether the core may wait for <see cref="Initialize"/>'s callback before starting its services.</summary>
    bool IsAwaitable { get; }
    void Initialize(Action? configDownloadedCallback);
    void Deinitialize(Action? callback);
}
