using Snackwick.Engine;

/// <summary>Destroys its object <see cref="delayInSeconds"/> after every enable.</summary>
public class AutoDestroy : Behaviour
{
    public float delayInSeconds = 1f;

    protected override void OnEnable() => Destroy(gameObject, delayInSeconds);
}
