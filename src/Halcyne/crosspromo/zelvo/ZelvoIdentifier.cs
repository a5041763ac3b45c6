using Halcyne.AdvertisingId;

namespace Halcyne.CrossPromo.Zelvo;

/// <summary>The advertising identifier as both Zelvo classes read it, and the real-time wait between queue attempts.</summary>
internal static class ZelvoIdentifier
{
    /// <summary>The identifier, or null for the all-zero one (each case logged as the client's texts say).</summary>
    public static async Task<string?> FetchAsync()
    {
        var service = Core.GetService<IAdvertisingIdService>();
        if (service == null)
        {
            Log.Warning("[zelvo] Advertisements service is not available in the project, and the advertising identifier can't be fetched");
            return null;
        }
        var info = await service.GetAdvertisingIdInfoAsync();
        if (!info.IsSupported)
        {
            Log.Info("[zelvo] This platform does not support advertising identifier.");
            return null;
        }
        if (!string.IsNullOrEmpty(info.ErrorMessage))
        {
            Log.Error("[zelvo] There was an error fetching advertising identifier " + info.ErrorMessage);
            return null;
        }
        return info.Id;
    }

    /// <summary>Waits real seconds on the engine's clock (the routine host), so a stepped test advances it at will.</summary>
    public static Task WaitRealtimeAsync(float seconds)
    {
        var host = Core.RoutineHost;
        if (host == null) return Task.Delay(TimeSpan.FromSeconds(seconds));
        var done = new TaskCompletionSource(TaskCreationOptions.None);
        host.InvokeAfterRealtime(() => done.TrySetResult(), seconds);
        return done.Task;
    }
}
