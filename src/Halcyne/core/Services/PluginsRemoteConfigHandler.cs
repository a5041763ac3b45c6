namespace Halcyne;

/// <summary>
/// The default handler: applies the remote value under the configured key as a core patch once the core
/// is up, and again whenever the plugins service reports a new remote configuration.
/// </summary>
public class PluginsRemoteConfigHandler : IRemoteConfigHandler
{
    private string coreDiffKey = string.Empty;
    private IPluginsService? plugins;

    public bool IsAwaitable => true;

    public void Initialize(Action? configDownloadedCallback)
    {
        coreDiffKey = Core.Config?.GetDeserializedPropertyTree<PluginsRemoteHandlerConfig>(PluginsRemoteHandlerConfig.NodeKey).coreDiffKey ?? string.Empty;
        if (coreDiffKey.Length > 0)
        {
            if (Core.IsInitialized) OnCoreInitialized();
            else Core.InitializationSucceeded += OnCoreInitialized;
        }
        // The plugins service is itself a core service, so nothing can arrive before the services start:
        // holding the core back for it would never end.
        configDownloadedCallback?.Invoke();
    }

    public void Deinitialize(Action? callback)
    {
        Core.InitializationSucceeded -= OnCoreInitialized;
        if (plugins != null) plugins.RemoteConfigUpdated -= ApplyRemotePatch;
        plugins = null;
        callback?.Invoke();
    }

    private void OnCoreInitialized()
    {
        Core.InitializationSucceeded -= OnCoreInitialized;
        plugins = Core.GetService<IPluginsService>();
        if (plugins == null) return;
        plugins.RemoteConfigUpdated += ApplyRemotePatch;
        ApplyRemotePatch();
    }

    private void ApplyRemotePatch()
    {
        var patch = plugins?.GetRemoteValue(coreDiffKey);
        if (!string.IsNullOrEmpty(patch)) ConfigTools.ApplyPatch(patch, permanent: true);
    }
}
