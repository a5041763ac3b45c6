using Snackwick.Engine;

// Stand-in until the touch input lands; only its two events.
public class InputSystem : Behaviour
{
    public static InputSystem? Instance => FindObjectOfType<InputSystem>();

    public event Action? OnTouch;
    public event Action? OnRelease;

    public void RaiseTouch() => OnTouch?.Invoke();
    public void RaiseRelease() => OnRelease?.Invoke();
}
