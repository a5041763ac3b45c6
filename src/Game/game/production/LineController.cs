using System.Numerics;
using Snackwick.Engine;

/// <summary>
/// The queue of customers at the end of a location's line. It keeps <see cref="StartCostumers"/>
/// customers; when the front one's order is complete it walks off, everyone moves up one place and a
/// new customer joins at the back. A customer who has walked off waits switched off under the queue and is
/// the next to join again, put back as a new one, so a busy queue builds no objects.
/// </summary>
public class LineController : Behaviour
{
    public Vector3 SpawnPosition;
    public Vector3 TargetPosition;
    public Vector3 Spacing = new(0, 0, 1);
    public Template? costumerTemplate;
    public List<CostumerMove> costumers = new();
    public int StartCostumers = 3;
    public levelTypeEnum levelType = levelTypeEnum.Potato;

    private Events? subscribed;
    private readonly Stack<CostumerMove> waiting = new();

    /// <summary>Customers who walked off and wait to join again.</summary>
    public int WaitingCount => waiting.Count;

    /// <summary>Local position of queue place <paramref name="i"/> (0 is the front).</summary>
    public Vector3 Place(int i) => TargetPosition - Spacing * i;

    protected override void Start()
    {
        for (int i = 0; i < StartCostumers; i++)
        {
            var c = Make(transform.position + Place(i));
            if (c is not null) costumers.Add(c);
        }
        if (costumers.Count > 0) costumers[0].Cart();
        subscribed = Events.Instance;
        if (subscribed is not null) subscribed.OnCostomerMoveOut += OnCostomerMoveOut;
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.OnCostomerMoveOut -= OnCostomerMoveOut;
        subscribed = null;
    }

    public void OnCostomerMoveOut(levelTypeEnum type)
    {
        if (type != levelType || costumers.Count == 0) return;
        var front = costumers[0];
        costumers.RemoveAt(0);
        if (!front.IsDestroyed) front.MoveOut(TargetPosition + Spacing * 5);
        var joined = Make(transform.position + SpawnPosition - Spacing * costumers.Count);
        if (joined is not null) costumers.Add(joined);
        Move();
    }

    /// <summary>Walks every customer to its place and opens the front customer's cart.</summary>
    public void Move()
    {
        costumers.RemoveAll(static c => c.IsDestroyed);
        for (int i = 0; i < costumers.Count; i++) costumers[i].Move(Place(i));
        if (costumers.Count > 0) costumers[0].Cart();
    }

    private CostumerMove? Make(Vector3 at)
    {
        while (waiting.Count > 0)
        {
            var again = waiting.Pop();
            if (again.IsDestroyed) continue;
            again.Rejoin(at);
            return again;
        }
        if (costumerTemplate is null) return null;
        var go = Snackwick.Engine.Object.Instantiate(costumerTemplate, at, Quaternion.Identity, transform);
        var made = go?.GetComponent<CostumerMove>();
        if (made is not null) made.queue = this;
        return made;
    }

    /// <summary>Takes back a customer who has walked off: switched off until it joins again.</summary>
    internal void Retire(CostumerMove customer)
    {
        customer.gameObject.SetActive(false);
        waiting.Push(customer);
    }
}
