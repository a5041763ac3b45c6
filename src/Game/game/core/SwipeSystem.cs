using System.Numerics;
using Snackwick.Engine;

/// <summary>
/// Turns a touch and its release into a swipe record with one of eight directions. Listens to the input
/// system only while enabled.
/// </summary>
public class SwipeSystem : SceneSingleton<SwipeSystem>
{
    // A direction matches when the unit swipe vector's dot product with its reference exceeds this.
    private const float MatchThreshold = 0.906f;

    public Vector2 startTouchPosition;
    public Vector2 endTouchPosition;

    public event Action<SwipeData>? OnSwipe;

    private InputSystem? input;

    /// <summary>The reference directions, not normalised: diagonals have length √2.</summary>
    public static IReadOnlyDictionary<SwipeDirection, Vector2> GetCardinalDirections { get; } = new Dictionary<SwipeDirection, Vector2>
    {
        [SwipeDirection.Up] = new(0, 1),
        [SwipeDirection.Down] = new(0, -1),
        [SwipeDirection.Right] = new(1, 0),
        [SwipeDirection.Left] = new(-1, 0),
        [SwipeDirection.UpRight] = new(1, 1),
        [SwipeDirection.UpLeft] = new(-1, 1),
        [SwipeDirection.DownRight] = new(1, -1),
        [SwipeDirection.DownLeft] = new(-1, -1),
    };

    // The order directions are tried in: cardinals first, so a diagonal wins only well away from them.
    private static readonly SwipeDirection[] CheckOrder =
    [
        SwipeDirection.Up, SwipeDirection.Down, SwipeDirection.Left, SwipeDirection.Right,
        SwipeDirection.UpRight, SwipeDirection.UpLeft, SwipeDirection.DownLeft, SwipeDirection.DownRight,
    ];

    protected override void OnEnable()
    {
        input = InputSystem.InstanceOrNull;
        if (input is null) return;
        input.OnTouch += OnTouch;
        input.OnRelease += OnRelease;
    }

    protected override void OnDisable()
    {
        if (input is null) return;
        input.OnTouch -= OnTouch;
        input.OnRelease -= OnRelease;
        input = null;
    }

    private void OnTouch() => startTouchPosition = Input.mousePosition;

    private void OnRelease()
    {
        endTouchPosition = Input.mousePosition;
        DetectSwipe();
    }

    private void DetectSwipe()
    {
        var direction = GetDirection(endTouchPosition - startTouchPosition);
        OnSwipe?.Invoke(new SwipeData(startTouchPosition, endTouchPosition, direction));
    }

    /// <summary>The direction of a swipe of <paramref name="delta"/> pixels; <see cref="SwipeDirection.None"/> for a tap.</summary>
    public static SwipeDirection GetDirection(Vector2 delta)
    {
        float length = delta.Length();
        var v = length > 0.00001f ? delta / length : Vector2.Zero;
        foreach (var d in CheckOrder)
            if (Vector2.Dot(GetCardinalDirections[d], v) > MatchThreshold) return d;
        return SwipeDirection.None;
    }
}
