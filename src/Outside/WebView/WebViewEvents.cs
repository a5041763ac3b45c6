using System.Collections.Concurrent;

namespace Snackwick.Outside.WebView;

/// <summary>
/// The plugin's own thread: delivers ad events to the listener of their kind, in the order they were
/// raised. An event of a kind without a listener waits until one is set (a show is followed by setting
/// the listener, and a failure can be known before that).
/// </summary>
internal sealed class WebViewEvents : IDisposable
{
    private readonly BlockingCollection<Action> work = new();
    private readonly Dictionary<WebViewAdKind, IWebViewAdEventListener> listeners = [];
    private readonly Dictionary<WebViewAdKind, List<(string AdId, string EventId, string Data)>> pending = [];
    private readonly Lazy<Thread> thread;
    private readonly Action<string> logError;
    private long delivered;

    public WebViewEvents(Action<string> logError)
    {
        this.logError = logError;
        // Made on first use: most runs (and most tests) never show an HTML ad.
        thread = new Lazy<Thread>(() =>
        {
            var t = new Thread(Run) { IsBackground = true, Name = "web view plugin" };
            t.Start();
            return t;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public int ThreadId => thread.Value.ManagedThreadId;

    public long Delivered => Interlocked.Read(ref delivered);

    public void SetListener(WebViewAdKind kind, IWebViewAdEventListener listener) => Post(() =>
    {
        listeners[kind] = listener;
        if (!pending.Remove(kind, out var waiting)) return;
        foreach (var (adId, eventId, data) in waiting) Deliver(listener, adId, eventId, data);
    });

    public void Raise(WebViewAdKind kind, string adId, string eventId, string data) => Post(() =>
    {
        if (listeners.TryGetValue(kind, out var listener)) Deliver(listener, adId, eventId, data);
        else
        {
            if (!pending.TryGetValue(kind, out var list)) pending[kind] = list = [];
            list.Add((adId, eventId, data));
        }
    });

    /// <summary>Runs <paramref name="action"/> on the plugin's thread after everything posted before it.</summary>
    public void Post(Action action)
    {
        if (work.IsAddingCompleted) return;
        _ = thread.Value;
        try
        {
            work.Add(action);
        }
        catch (InvalidOperationException)
        {
            // closed while posting: the run is ending
        }
    }

    private void Deliver(IWebViewAdEventListener listener, string adId, string eventId, string data)
    {
        Interlocked.Increment(ref delivered);
        try
        {
            listener.OnAdEventReceived(adId, eventId, data);
        }
#pragma warning disable CA1031 // a listener's failure must not stop the plugin's thread
        catch (Exception e)
        {
            logError($"[webview] A listener failed on '{eventId}': {e}");
        }
#pragma warning restore CA1031
    }

    private void Run()
    {
        foreach (var action in work.GetConsumingEnumerable()) action();
    }

    public void Dispose()
    {
        work.CompleteAdding();
        if (thread.IsValueCreated && Environment.CurrentManagedThreadId != thread.Value.ManagedThreadId) thread.Value.Join(TimeSpan.FromSeconds(2));
    }
}
