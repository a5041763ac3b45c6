using System.Text;
using Snackwick.Engine;

namespace Snackwick.Outside.Analytics;

/// <summary>
/// The journals of one run, one per analytics source, kept in the persistent data folder and advanced
/// once per frame. Set <see cref="Settings"/> before the first journal is opened. Main thread only.
/// </summary>
public sealed class EventJournals : IEngineSystem
{
    private readonly Snackwick.Engine.Engine engine;
    private readonly Dictionary<string, EventJournal> journals = new(StringComparer.Ordinal);

    private EventJournals(Snackwick.Engine.Engine engine) => this.engine = engine;

    public static EventJournals For(Snackwick.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var existing = engine.GetSystem<EventJournals>();
        if (existing is not null) return existing;
        var created = new EventJournals(engine);
        engine.AddSystem(created);
        return created;
    }

    /// <summary>The journal of <paramref name="source"/> in the running engine.</summary>
    public static EventJournal Journal(Snackwick.Engine.Engine engine, string source) => For(engine).Open(source);

    public EventJournalSettings Settings { get; set; } = StandInSettings.Shipped().AnalyticsJournal;

    public string Folder => Path.Combine(engine.Paths.PersistentData, Settings.Folder);

    public IReadOnlyCollection<EventJournal> All => journals.Values;

    /// <summary>The journal of <paramref name="source"/>, opened (and its undelivered lines queued) on first use.</summary>
    public EventJournal Open(string source)
    {
        ArgumentException.ThrowIfNullOrEmpty(source);
        string name = SafeName(source);
        if (journals.TryGetValue(name, out var journal)) return journal;
        journal = new EventJournal(engine, name, Folder, () => Settings);
        journals.Add(name, journal);
        return journal;
    }

    // Source names become file names: letters, digits, '-' and '_' only.
    private static string SafeName(string source)
    {
        // A name that is one already is used as it is (every event looks its journal up by it).
        if (!source.AsSpan().ContainsAnyExcept(SafeChars)) return source;
        var sb = new StringBuilder(source.Length);
        foreach (char c in source.ToLowerInvariant()) sb.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        return sb.ToString();
    }

    private static readonly System.Buffers.SearchValues<char> SafeChars = System.Buffers.SearchValues.Create("abcdefghijklmnopqrstuvwxyz0123456789-_");

    void IEngineSystem.BeforeRender()
    {
        foreach (var journal in journals.Values) journal.Tick();
    }
}
