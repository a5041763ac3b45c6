using System.Numerics;
using Snackwick.Engine;

/// <summary>
/// The queue of customers at the end of a location's line. It keeps <see cref="StartCostumers"/>
/// customers; when the front one's order is complete it walks off, everyone moves up one place and a
/// new customer joins at the back.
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
        if (costumerTemplate is null) return null;
        var go = Snackwick.Engine.Object.Instantiate(costumerTemplate, at, Quaternion.Identity, transform);
        return go?.GetComponent<CostumerMove>();
    }
}
