using Snackwick.Engine;

/// <summary>The one-time tap hint: a hand that goes away for good at the player's first touch.</summary>
public class TutorialController : Behaviour
{
    public GameObject? tapHand;

    private InputSystem? input;

    protected override void Start()
    {
        if (SLS.Data.Game.TapTutorial.Value)
        {
            Destroy(tapHand);
            return;
        }
        input = InputSystem.Instance;
        if (input is not null) input.OnTouch += OnFirstTouch;
    }

    private void OnFirstTouch()
    {
        Unsubscribe();
        SLS.Data.Game.TapTutorial.Value = true;
        Destroy(tapHand);
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (input is not null) input.OnTouch -= OnFirstTouch;
        input = null;
    }
}
