using System.Numerics;
using Snackwick.Engine;

/// <summary>
/// The play area's full-screen pointer receiver (presses the UI does not take): a press raises
/// <see cref="OnTouch"/>, a release <see cref="OnRelease"/> and a drag <see cref="OnDragAction"/> with the
/// movement as a fraction of the screen size. Nothing is raised while there is no main camera.
/// </summary>
public partial class InputSystem : SceneSingleton<InputSystem>, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public bool isMultitouchEnabled = true;
    public Vector3 previousMousePosition;
    public Vector3 currentMousePosition;
    public Vector3 deltaMousePosition;

    public event Action? OnTouch;
    public event Action? OnRelease;
    public event Action<Vector2>? OnDragAction;

    protected override void Start() => Input.multiTouchEnabled = isMultitouchEnabled;

    protected override void OnEnable() => PlayAreaInput.Register(this);

    protected override void OnDisable() => PlayAreaInput.Unregister(this);

    public void OnPointerDown(PointerEventData eventData) => PointerDown();

    public void OnPointerUp(PointerEventData eventData) => PointerUp();

    public void OnDrag(PointerEventData eventData) => Drag(eventData.delta);

    /// <summary>A press on the play area.</summary>
    public void PointerDown()
    {
        if (IsCameraIncluded) OnTouch?.Invoke();
    }

    /// <summary>A release on the play area.</summary>
    public void PointerUp()
    {
        if (IsCameraIncluded) OnRelease?.Invoke();
    }

    /// <summary>A drag on the play area by <paramref name="delta"/> pixels.</summary>
    public void Drag(Vector2 delta)
    {
        if (IsCameraIncluded) OnDragAction?.Invoke(new Vector2(delta.X / Screen.width, delta.Y / Screen.height));
    }

    /// <summary>Polling form for the primary button: the movement since the last frame as a fraction of the screen.</summary>
    public Vector2 GetNormalizedDragInput()
    {
        var mouse = new Vector3(Input.mousePosition, 0);
        if (Input.GetMouseButtonDown(0))
        {
            previousMousePosition = mouse;
            currentMousePosition = mouse;
            deltaMousePosition = Vector3.Zero;
        }
        else if (Input.GetMouseButton(0))
        {
            previousMousePosition = currentMousePosition;
            currentMousePosition = mouse;
            deltaMousePosition = currentMousePosition - previousMousePosition;
        }
        else if (Input.GetMouseButtonUp(0))
        {
            previousMousePosition = currentMousePosition = deltaMousePosition = Vector3.Zero;
        }
        return new Vector2(deltaMousePosition.X / Screen.width, deltaMousePosition.Y / Screen.height);
    }
}
