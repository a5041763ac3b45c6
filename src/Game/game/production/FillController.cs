using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>
/// The pizza topping station: a cup comes down over a passing pizza, puffs, goes back up, and the pizza
/// shows its topping. Both legs take <see cref="duretionFill"/> ÷ the speed effect.
/// </summary>
public class FillController : Behaviour
{
    public Transform? CupMove;
    public Vector3 OpenCup;
    public Vector3 CloseCup;
    public float duretionFill = 0.3f;
    public ParticleBurst? poof;

    protected override void Start()
    {
        if (CupMove is not null) CupMove.localPosition = OpenCup;
    }

    protected override void OnTriggerEnter(Collider other) => Touched(other.gameObject);

    /// <summary>Handles an object entering the station's trigger.</summary>
    internal void Touched(GameObject other)
    {
        var pizza = ContactTarget.Find<ElementCookerPizza>(other);
        if (pizza is not null) FillAnimation(pizza);
    }

    public void FillAnimation(ElementCookerPizza pizza)
    {
        if (!gameObject.activeInHierarchy) return;
        StartRoutine(Fill(pizza));
    }

    private IEnumerator<Wait> Fill(ElementCookerPizza pizza)
    {
        float d = duretionFill / SpeedEffect.Current;
        CupMove?.TweenLocalMove(CloseCup, d);
        yield return Wait.Seconds(d);
        poof?.Play();
        CupMove?.TweenLocalMove(OpenCup, d);
        if (!pizza.IsDestroyed) pizza.Fill();
    }
}
