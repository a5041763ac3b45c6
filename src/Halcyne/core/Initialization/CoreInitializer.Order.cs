/*
 * Orders the registered services by what they declare they need, then walks that order forwards to
 * start them and backwards to stop them. Both walks are driven by callbacks: a service's report
 * moves the walk to the next one, so an asynchronous service resumes the chain from its event. The
 * start walk keeps its place in a shared index, while the stop walk passes its index along. The
 * finishing methods set the flags before they run the caller's callback, which may therefore begin
 * the next run.
 */
using System.Globalization;
using System.Text;

namespace Halcyne.Initialization;

public partial class CoreInitializer
{
    /// <summary>Finds, orders, creates and initialises the registered services.</summary>
    public void InitializeServices() => InitializeServicesCore();

    /// <summary>
    /// A required name must match exactly one other service in the list; no match or several make
    /// requirementsMet false. The scan goes on after a problem, so one attempt logs them all.
    /// Services with problems get an entry too, because the sort runs before the caller looks at
    /// requirementsMet.
    /// </summary>
    private static Dictionary<CoreServiceInitializer, List<CoreServiceInitializer>> ResolveDependencies(List<CoreServiceInitializer> list, out bool requirementsMet)
    {
        requirementsMet = true;
        var result = new Dictionary<CoreServiceInitializer, List<CoreServiceInitializer>>();
        foreach (var initializer in list)
        {
            var dependencies = new List<CoreServiceInitializer>();
            var missing = new List<string>();
            var redundant = new List<(string Type, List<CoreServiceInitializer> Found)>();
            foreach (var required in initializer.RequiredServices)
            {
                var found = list.Where(i => i != initializer && i.Matches(required)).ToList();
                if (found.Count == 0) missing.Add(required);
                else if (found.Count > 1) redundant.Add((required, found));
                else dependencies.Add(found[0]);
            }
            // These names affect order alone: having no match is accepted, and several matches all
            // become dependencies.
            foreach (var after in initializer.InitializeAfterServices)
                foreach (var found in list.Where(i => i != initializer && i.Matches(after)))
                    if (!dependencies.Contains(found)) dependencies.Add(found);
            result[initializer] = dependencies;

            if (missing.Count == 0 && redundant.Count == 0) continue;
            requirementsMet = false;
            Log.Error(() =>
            {
                var text = new StringBuilder();
                text.Append("Cannot Initialize Core. Services required by '").Append(initializer).Append("' are not set up correctly.");
                text.Append("\nMissing required services: ").Append(string.Join(", ", missing.Select(m => "'" + m + "'"))).Append('.');
                text.Append("\nRedundant implementations found of required service types:");
                foreach (var (type, found) in redundant)
                    text.Append('\n').Append('\'').Append(type).Append("': ").Append(string.Join(", ", found.Select(f => "'" + f + "'")));
                text.Append("\nCheck Service Facade Config Node, install missing services or remove redundant implementations of services.");
                return text.ToString();
            });
        }
        return result;
    }

    /// <summary>Depth-first, in discovery order: dependencies first; throws on a cycle.</summary>
    internal static List<CoreServiceInitializer> TopologicalSort(List<CoreServiceInitializer> items, Dictionary<CoreServiceInitializer, List<CoreServiceInitializer>> dependencies)
    {
        var sorted = new List<CoreServiceInitializer>();
        var marked = new HashSet<CoreServiceInitializer>();
        var done = new HashSet<CoreServiceInitializer>();
        foreach (var item in items) Visit(item);
        return sorted;

        void Visit(CoreServiceInitializer item)
        {
            if (done.Contains(item)) return;
            // An item that is marked but not done is still on the current path, so meeting it
            // again means a cycle. With items A, B, C where A needs B, visiting A adds B and then
            // A, B is later skipped as done, and the result is B, A, C; if B also needed A, the
            // second visit to A would throw.
            if (!marked.Add(item))
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Cyclic dependency found on item '{0}'", item));
            foreach (var dependency in dependencies.GetValueOrDefault(item) ?? []) Visit(dependency);
            done.Add(item);
            sorted.Add(item);
        }
    }

    /// <summary>
    /// With synchronous services the report comes back inside InitializeService, so the calls nest
    /// one level per service; an empty list succeeds at once.
    /// </summary>
    private void InitializeSequential()
    {
        if (currentlyInitializedServiceIndex >= initializers.Count)
        {
            OnInitializationFinished(true);
            return;
        }
        initializers[currentlyInitializedServiceIndex].InitializeService(OnServiceInitializationFinished);
    }

    private void OnServiceInitializationFinished(bool result)
    {
        // A report that comes when no start is running is dropped, because the index is back at 0
        // and could point to the wrong service.
        if (!IsInitializing) return;
        var initializer = initializers[currentlyInitializedServiceIndex];
        Log.InfoFormat("Initialize service of type '{0}'", initializer.ServiceType);
        string fullName = initializer.ServiceType?.FullName ?? initializer.ToString();
        bool ignored = ServicesFacadeConfigNode?.ignoredInitializationFailureTypes?.Contains(fullName) ?? false;
        // A failure ends the start when the service's attribute asks for that and its full name is
        // not in the configured ignore list; otherwise the walk goes on to the next service.
        if (result || !initializer.FailsCoreOnFailure || ignored)
        {
            currentlyInitializedServiceIndex++;
            InitializeSequential();
            return;
        }
        Log.ErrorFormat("Core initialization failed. Service that failed to initialize is '{0}'", fullName);
        OnInitializationFinished(false);
    }

    private void OnInitializationFinished(bool result)
    {
        Log.InfoFormat("'{0}' initialization finished with {1}.", coreClassType.Name, result ? "success" : "failure");
        IsInitializing = false;
        IsInitialized = result;
        currentlyInitializedServiceIndex = 0;
        var callback = initializationCallback;
        initializationCallback = null;
        callback?.Invoke(result);
    }

    /// <summary>De-initialises the services in reverse order, then the handler; drops the instances when asked.</summary>
    public void Deinitialize(bool clearServiceInstances, Action? callback)
    {
        // Nothing is stopped here, but the callback still runs, since Core resets its own flags
        // and raises its Deinitialized event from it.
        if (!IsInitialized)
        {
            Log.Warning("Cannot start deinitialization process until Core is initialized.");
            callback?.Invoke();
            return;
        }
        if (IsDeinitializing)
        {
            Log.Warning("Core is being deinitialized. Cannot start another deinitialization process until current one is finished.");
            callback?.Invoke();
            return;
        }
        IsDeinitializing = true;
        deinitializationCallback = callback;
        Log.InfoFormat("Deinitializing Core class of type '{0}'", coreClassType.Name);
        DeinitializeFrom(initializers.Count - 1, clearServiceInstances);
    }

    /// <summary>
    /// Services stand after those they depend on, so going down stops a service before the ones it
    /// uses. With three services the indexes are 2, 1, 0, and -1 ends the walk.
    /// </summary>
    private void DeinitializeFrom(int index, bool clear)
    {
        if (index < 0)
        {
            FinishDeinitialization(clear);
            return;
        }
        var initializer = initializers[index];
        Log.InfoFormat("Deinitialize service of type '{0}'", initializer.ServiceType);
        initializer.DeinitializeService(() => DeinitializeFrom(index - 1, clear));
    }

    private void FinishDeinitialization(bool clear)
    {
        var handler = RemoteConfigHandler;
        RemoteConfigHandler = null;
        handler?.Deinitialize(null);
        // Without clear the list keeps its instances, and FindService returns them until another
        // start replaces the list.
        if (clear)
        {
            foreach (var initializer in initializers) initializer.DropInstance();
            initializers = [];
        }
        Exceptions.Deinitialize();
        ConfigTools.ResetConfigCache();
        // A null Config makes the next InitializeLocalConfig load the configuration again instead
        // of returning this one.
        Config = null;
        ServicesFacadeConfigNode = null;
        IsInitialized = false;
        IsDeinitializing = false;
        var callback = deinitializationCallback;
        deinitializationCallback = null;
        callback?.Invoke();
    }
}
