using Snackwick.Engine;

/// <summary>
/// Which bodies touch a belt. A body can touch through several collider pairs at once, so it joins on its
/// first contact and leaves with its last; destroyed bodies send no exit and are dropped when met.
/// </summary>
internal sealed class BeltMembership
{
    private readonly List<Rigidbody> onBelt;
    private readonly Dictionary<Rigidbody, int> contacts = new();

    public BeltMembership(List<Rigidbody> onBelt) => this.onBelt = onBelt;

    public void Enter(Rigidbody? body)
    {
        if (body is null || body.IsDestroyed) return;
        contacts.TryGetValue(body, out int n);
        contacts[body] = n + 1;
        if (!onBelt.Contains(body)) onBelt.Add(body);
    }

    public void Exit(Rigidbody? body)
    {
        if (body is null) return;
        if (contacts.TryGetValue(body, out int n) && n > 1)
        {
            contacts[body] = n - 1;
            return;
        }
        contacts.Remove(body);
        onBelt.Remove(body);
    }

    /// <summary>Calls <paramref name="each"/> for every live body in order, dropping the destroyed ones.</summary>
    public void ForEach<TState>(TState state, Action<TState, Rigidbody> each)
    {
        for (int i = 0; i < onBelt.Count; i++)
        {
            var body = onBelt[i];
            if (body is null || body.IsDestroyed)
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
}
