using Snackwick.Engine;

/// <summary>
/// Hands the play area's presses and releases to <see cref="InputSystem"/> until the input system receives
/// them itself; it stands aside as soon as the input system handles pointer presses on its own.
/// </summary>
public sealed class PlayAreaInputBridge : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public InputSystem? input;

    protected override void OnEnable()
    {
        if (input is IPointerDownHandler) return;
        PlayAreaInput.Register(this);
    }

    protected override void OnDisable()
    {
        if (Engine.Current is not null) PlayAreaInput.Unregister(this);
    }

    public void OnPointerDown(PointerEventData eventData) => input?.PointerDown();

    public void OnPointerUp(PointerEventData eventData) => input?.PointerUp();
}
