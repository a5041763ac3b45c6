namespace Halcyne.CrossPromo;

/// <summary>
/// Hands out the lowest priority first and, among equal priorities, the one enqueued first; changing an
/// entry's priority keeps its place among equals. Not thread-safe: the scheduler guards it. The queue is
/// a handful of addresses long, so a linear scan beats keeping a heap ordered under priority changes.
/// </summary>
internal sealed class StablePriorityQueue<T> where T : class
{
    private readonly List<(T Item, float Priority, long Order)> entries = [];
    private long nextOrder;

    public int Count => entries.Count;

    public void Enqueue(T item, float priority) => entries.Add((item, priority, nextOrder++));

    public bool Contains(T item) => IndexOf(item) >= 0;

    public bool TryGetPriority(T item, out float priority)
    {
        int i = IndexOf(item);
        priority = i >= 0 ? entries[i].Priority : 0f;
        return i >= 0;
    }

    public void UpdatePriority(T item, float priority)
    {
        int i = IndexOf(item);
        if (i >= 0) entries[i] = (item, priority, entries[i].Order);
    }

    public T? Dequeue()
    {
        if (entries.Count == 0) return null;
        int best = 0;
        for (int i = 1; i < entries.Count; i++)
        {
            var e = entries[i];
            var b = entries[best];
            if (e.Priority < b.Priority || (e.Priority == b.Priority && e.Order < b.Order)) best = i;
        }
        var item = entries[best].Item;
        entries.RemoveAt(best);
        return item;
    }

    public void Clear() => entries.Clear();

    private int IndexOf(T item)
    {
        for (int i = 0; i < entries.Count; i++)
            if (ReferenceEquals(entries[i].Item, item)) return i;
        return -1;
    }
}
