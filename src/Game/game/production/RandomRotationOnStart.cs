using System.Numerics;
using Snackwick.Engine;

/// <summary>Gives a node a random turn and a small random shift when it starts, so copies do not look alike.</summary>
public class RandomRotationOnStart : Behaviour
{
    public Vector2 RandomX, RandomY, RandomZ;
    public Vector2 RandomAddX, RandomAddY, RandomAddZ;

    protected override void Start()
    {
        transform.rotation = Quat.Euler(new Vector3(Draw(RandomX), Draw(RandomY), Draw(RandomZ)));
        transform.position += new Vector3(Draw(RandomAddX), Draw(RandomAddY), Draw(RandomAddZ));
    }

    private float Draw(Vector2 range) => Rng.Range(range);
}
