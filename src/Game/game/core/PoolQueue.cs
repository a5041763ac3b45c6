using Snackwick.Engine;

/// <summary>The idle copies of one template and the node they hang under.</summary>
public class PoolQueue
{
    public Transform poolHolder;
    public Template poolTemplate;
    public Queue<ObjectInstance> queue = new();

    public PoolQueue(Transform poolHolder, Template poolTemplate)
    {
        this.poolHolder = poolHolder;
        this.poolTemplate = poolTemplate;
    }
}
