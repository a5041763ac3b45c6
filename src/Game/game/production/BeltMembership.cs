using Snackwick.Engine;

/// <summary>
/// Which bodies touch a belt. A body can touch through several collider pairs at once, so it joins on its
/// first contact and leaves with its last. A body that leaves the physics world (destroyed, or a pooled
/// piece switched off) sends no exit: it is dropped when met, and a pooled piece back on the line later is
/// a new member (its <see cref="Rigidbody.worldEntries"/> tell its lives apart).
/// </summary>
internal sealed class BeltMembership
{
    private readonly List<Rigidbody> onBelt;
    private readonly Dictionary<Rigidbody, (int Contacts, int Life)> contacts = new();

    public BeltMembership(List<Rigidbody> onBelt) => this.onBelt = onBelt;

    public void Enter(Rigidbody? body)
    {
        if (body is null || body.IsDestroyed) return;
        int n = contacts.TryGetValue(body, out var known) && known.Life == body.worldEntries ? known.Contacts : 0;
        contacts[body] = (n + 1, body.worldEntries);
        if (!onBelt.Contains(body)) onBelt.Add(body);
    }

    public void Exit(Rigidbody? body)
    {
        if (body is null || !contacts.TryGetValue(body, out var known)) return;
        // An exit from an earlier life of a pooled piece: that membership was already dropped.
        if (known.Life != body.worldEntries) return;
        if (known.Contacts > 1)
        {
            contacts[body] = (known.Contacts - 1, known.Life);
            return;
        }
        contacts.Remove(body);
        onBelt.Remove(body);
    }

    /// <summary>Calls <paramref name="each"/> for every body on the belt in order, dropping those that left the world.</summary>
    public void ForEach<TState>(TState state, Action<TState, Rigidbody> each)
    {
        for (int i = 0; i < onBelt.Count; i++)
        {
            var body = onBelt[i];
            if (body is null || Gone(body))
            {
                onBelt.RemoveAt(i);
                if (body is not null) contacts.Remove(body);
                i--;
                continue;
            }
            // A body stuck for a moment falls asleep, and a sleeping body ignores the velocity it is given.
            if (body.IsSleeping()) body.WakeUp();
            each(state, body);
        }
    }

    private bool Gone(Rigidbody body) =>
        body.IsDestroyed || !body.gameObject.activeInHierarchy ||
        (contacts.TryGetValue(body, out var known) && known.Life != body.worldEntries);
}
