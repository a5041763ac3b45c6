/*
 * Wraps a single service so that the core can start and stop it through one callback, whether the
 * service works synchronously or reports by events. CreateServiceInstance comes first and
 * subscribes to an asynchronous service's events; InitializeService and DeinitializeService then
 * either call back directly or store the callback for those events to take. Taking a callback
 * clears it, so a repeated event has nothing left to call. The matching by name serves the
 * dependency ordering, which happens before an instance exists.
 */
using System.Reflection;

namespace Halcyne.Initialization;

/// <summary>Creates, initialises and de-initialises one service for the core.</summary>
public abstract class CoreServiceInitializer
{
    private Action<bool>? pendingInitializeCallback;
    private Action? pendingDeinitializeCallback;

    /// <summary>The concrete class; none when a configured class could not be found.</summary>
    public Type? ServiceType { get; protected set; }
    public Type ServiceIdentifyingType { get; protected set; } = typeof(object);
    public ICoreServiceBase? ServiceInstance { get; private set; }
    /// <summary>The facade slot that receives the instance, if any.</summary>
    public string? CorePropertyInfo { get; internal set; }
    public IReadOnlyList<string> RequiredServices { get; protected set; } = [];
    public IReadOnlyList<string> InitializeAfterServices { get; protected set; } = [];
    public bool IsServiceInitialized => ServiceInstance?.IsInitialized ?? false;
    public IAsyncCoreService? AsyncService => ServiceInstance as IAsyncCoreService;

    /// <summary>Whether a failure of this service fails the whole core.</summary>
    public bool FailsCoreOnFailure => ServiceType?.GetCustomAttribute<ServiceInitializationConfigurationAttribute>()?.FailCoreInitializationOnServiceInitializationFail ?? false;

    /// <summary>
    /// ServiceType must be set before this runs; without one both lists stay as they are. Passing
    /// true asks for the attributes of base classes too.
    /// </summary>
    protected void ReadDeclarations()
    {
        if (ServiceType == null) return;
        RequiredServices = ServiceType.GetCustomAttributes<RequiredServicesAttribute>(true).SelectMany(a => a.RequiredServicesTypeNames).ToList();
        InitializeAfterServices = ServiceType.GetCustomAttributes<InitializeAfterServicesAttribute>(true).SelectMany(a => a.ServicesTypeNames).ToList();
    }

    /// <summary>Whether <paramref name="typeName"/> names this service's class or identity.</summary>
    public bool Matches(string typeName)
    {
        if (Names(ServiceType, typeName) || Names(ServiceIdentifyingType, typeName)) return true;
        // This fallback is for obsolete names. If another service requires IOld, marked obsolete,
        // and this service's identity INew extends IOld, the names differ but the types are
        // related, so it matches; without the attribute the same relation would not count.
        var named = Utility.TypeLookup.FindType(typeName);
        if (named == null || !named.IsDefined(typeof(ObsoleteAttribute), false)) return false;
        // An obsolete identity still matches the services that replaced it (or that it stands for).
        return Related(named, ServiceType) || Related(named, ServiceIdentifyingType);
    }

    /// <summary>
    /// The short name ignores the namespace, so equally named types in two namespaces both match.
    /// </summary>
    private static bool Names(Type? type, string typeName) => type != null && (type.FullName == typeName || type.Name == typeName);

    private static bool Related(Type a, Type? b) => b != null && (a.IsAssignableFrom(b) || b.IsAssignableFrom(a));

    /// <summary>Creates the instance; false when the class is missing or not an implementation of the identity.</summary>
    public bool CreateServiceInstance()
    {
        if (ServiceType == null) return false;
        object? instance;
        try
        {
            instance = Activator.CreateInstance(ServiceType);
        }
        catch (TargetInvocationException e)
        {
            Log.Error("Could not create service of type '" + ServiceType.FullName + "':\n" + e.InnerException);
            return false;
        }
        if (instance is not ICoreServiceBase service || !ServiceIdentifyingType.IsInstanceOfType(instance))
        {
            // Depending on the configuration this call may return, so the method still has to
            // answer false.
            Exceptions.Throw(new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "'{0}' is not an implementation of '{1}'. Invalid 'Services Facade Config'.", ServiceType.FullName, ServiceIdentifyingType.FullName)));
            return false;
        }
        ServiceInstance = service;
        if (AsyncService is { } async)
        {
            async.InitializationSucceeded += OnAsyncSucceeded;
            async.InitializationFailed += OnAsyncFailed;
            async.Deinitialized += OnAsyncDeinitialized;
        }
        return true;
    }

    public void DropInstance()
    {
        // Must come before ServiceInstance is cleared, because AsyncService reads it.
        if (AsyncService is { } async)
        {
            async.InitializationSucceeded -= OnAsyncSucceeded;
            async.InitializationFailed -= OnAsyncFailed;
            async.Deinitialized -= OnAsyncDeinitialized;
        }
        ServiceInstance = null;
    }

    public void InitializeService(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var service = ServiceInstance;
        if (service == null) { callback(false); return; }
        if (service.IsInitialized) { callback(true); return; }
        if (AsyncService != null)
        {
            // Stored before Initialize runs, because the service may raise its event inside that
            // call.
            pendingInitializeCallback = callback;
            Log.InfoFormat("Will initialize service asynchronously: {0}", service.GetType().Name);
            // If the service raised an event and then threw, the callback is already taken and no
            // second report is made.
            if (!Guard(service.Initialize)) TakeInitializeCallback()?.Invoke(false);
            return;
        }
        Log.InfoFormat("Will initialize service synchronously: {0}", service.GetType().Name);
        bool ran = Guard(service.Initialize);
        // Returning without an exception is not enough: the service must also say it is
        // initialised.
        callback(ran && service.IsInitialized);
    }

    public void DeinitializeService(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var service = ServiceInstance;
        // A service that is not running still calls back, or the stop walk would halt at it.
        if (service == null || !service.IsInitialized) { callback(); return; }
        if (AsyncService != null)
        {
            pendingDeinitializeCallback = callback;
            if (!Guard(service.Deinitialize)) TakeDeinitializeCallback()?.Invoke();
            return;
        }
        // The outcome is ignored, so a service that throws while stopping does not keep the others
        // from being stopped.
        Guard(service.Deinitialize);
        callback();
    }

    /// <summary>A service that throws fails alone; the core goes on by its failure rules.</summary>
    private bool Guard(Action action)
    {
        try
        {
            action();
            return true;
        }
        // A faulty service must not take the core and the game down with it.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Service '" + ServiceType?.FullName + "' failed:\n" + e);
            return false;
        }
    }

    private Action<bool>? TakeInitializeCallback()
    {
        var callback = pendingInitializeCallback;
        // Clearing the field before the callback is invoked keeps a repeated event from moving the
        // start on twice. If the service at index 2 raises success twice, the first event takes
        // the index to 3 and the second finds null.
        pendingInitializeCallback = null;
        return callback;
    }

    private Action? TakeDeinitializeCallback()
    {
        var callback = pendingDeinitializeCallback;
        pendingDeinitializeCallback = null;
        return callback;
    }

    private void OnAsyncSucceeded() => TakeInitializeCallback()?.Invoke(true);
    private void OnAsyncFailed() => TakeInitializeCallback()?.Invoke(false);
    private void OnAsyncDeinitialized() => TakeDeinitializeCallback()?.Invoke();

    /// <summary>
    /// Log and error texts use this; the identity's name stands in when no class was found.
    /// </summary>
    public override string ToString() => ServiceType?.FullName ?? ServiceIdentifyingType.FullName ?? "?";
}
