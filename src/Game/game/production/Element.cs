using Snackwick.Engine;

/// <summary>
/// A physical piece on the line: a raw ingredient, a cut piece or a finished item. Pieces come from the
/// pools (<see cref="LinePool"/>); a piece handed out again is put back exactly as a fresh copy of its
/// template: its tree's placement and visibility, its looks, its body (motion type, no velocity, a new
/// body in the physics world) and no running tweens.
/// </summary>
public class Element : PoolObject
{
    public Rigidbody? rigidbody;

    private FreshState? fresh;

    /// <summary>The piece's body; looked up on first use when it was not set.</summary>
    public Rigidbody? GetRigidbody => rigidbody is not null && !rigidbody.IsDestroyed ? rigidbody : rigidbody = GetComponent<Rigidbody>();

    /// <summary>The station or spawner that holds this piece in one of its lists in the current life; cleared when the piece goes back to its pool.</summary>
    internal object? holder;

    protected override void Start()
    {
        rigidbody ??= GetComponent<Rigidbody>();
    }

    protected internal override void OnPooled() => fresh = FreshState.Take(gameObject);

    public override void OnObjectReuse()
    {
        base.OnObjectReuse();
        fresh?.Restore();
    }

    /// <summary>Back to the pool (or destroyed when it came from none); its tweens stop with it.</summary>
    public override void Destroy()
    {
        if (IsDestroyed) return;
        holder = null;
        if (objectInstance is not null) fresh?.StopTweens();
        base.Destroy();
    }
}
