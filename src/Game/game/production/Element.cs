using Snackwick.Engine;

/// <summary>A physical piece on the line: a raw ingredient, a cut piece or a finished item.</summary>
public class Element : PoolObject
{
    public Rigidbody? rigidbody;

    /// <summary>The piece's body; looked up on first use when it was not set.</summary>
    public Rigidbody? GetRigidbody => rigidbody is not null && !rigidbody.IsDestroyed ? rigidbody : rigidbody = GetComponent<Rigidbody>();

    protected override void Start()
    {
        rigidbody ??= GetComponent<Rigidbody>();
    }
}
