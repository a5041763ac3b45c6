using System.Numerics;
using Halcyne.CrossPromo;
using Snackwick.Engine;

/// <summary>
/// The "More games" board beside a location's line: a small screen on two posts that plays the
/// publisher's embedded-square videos (one after the other, as each one ends) while its location is the
/// one on screen. A tap on the screen opens the promoted game's store page and moves to the next video.
/// Between videos, or without any, it shows its own idle picture.
/// </summary>
public sealed class MoreGamesBoard : Behaviour, IPointerClickHandler
{
    private const float RetrySeconds = 2f;
    private static readonly Color Idle = Color.FromHex("#2B3A55");

    private Texture2D? screen;
    private GameObject? screenObject;
    private EmbeddedSquare? showing;
    private float nextTry;

    /// <summary>The location this board stands on; it plays only while that location is on screen.</summary>
    public levelTypeEnum location { get; set; }

    /// <summary>The square being played, if any.</summary>
    public EmbeddedSquare? Showing => showing;

    /// <summary>The texture the videos are drawn into.</summary>
    public Texture2D? ScreenTexture => screen;

    /// <summary>Builds the board under <paramref name="parent"/> at <paramref name="localPosition"/>.</summary>
    public static MoreGamesBoard Attach(Transform parent, levelTypeEnum type, Vector3 localPosition)
    {
        var root = new GameObject("MoreGamesBoard");
        root.transform.SetParent(parent, worldPositionStays: false);
        root.transform.localPosition = localPosition;
        root.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.35f);
        root.transform.localScale = new Vector3(1.35f, 1.35f, 1.35f);
        var wood = new Material(Color.FromHex("#6B4A2F"), "Board posts");
        var frame = new Material(Color.FromHex("#1F2633"), "Board frame");
        Part(root.transform, PrimitiveType.Cube, new Vector3(-0.95f, 0.7f, 0.05f), new Vector3(0.14f, 1.4f, 0.14f), wood, "PostLeft");
        Part(root.transform, PrimitiveType.Cube, new Vector3(0.95f, 0.7f, 0.05f), new Vector3(0.14f, 1.4f, 0.14f), wood, "PostRight");
        Part(root.transform, PrimitiveType.Cube, new Vector3(0, 2.05f, 0.08f), new Vector3(2.3f, 2.3f, 0.12f), frame, "Frame");

        var board = root.AddComponent<MoreGamesBoard>();
        board.location = type;
        board.screen = new Texture2D(256, 256, "More games") { repeat = false };
        board.screen.Fill(Idle);
        board.screen.Apply();
        var screenMaterial = new Material(Color.White, "More games screen") { mainTexture = board.screen };
        board.screenObject = Part(root.transform, PrimitiveType.Quad, new Vector3(0, 2.05f, -0.001f), new Vector3(2f, 2f, 1f), screenMaterial, "Screen");
        var collider = board.screenObject.AddComponent<BoxCollider>();
        collider.size = new Vector3(1, 1, 0.1f);

        var title = new GameObject("Title");
        title.transform.SetParent(root.transform, worldPositionStays: false);
        title.transform.localPosition = new Vector3(0, 3.45f, 0);
        var label = title.AddComponent<TextMesh>();
        label.text = "More games";
        label.characterSize = 0.7f;
        label.color = Palette.Cream;
        return board;
    }

    private static GameObject Part(Transform parent, PrimitiveType type, Vector3 position, Vector3 scale, Material material, string name)
    {
        var go = Primitive.Create(type, material, name);
        go.transform.SetParent(parent, worldPositionStays: false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        return go;
    }

    protected override void Update()
    {
        bool onScreen = IsOnScreen();
        if (showing != null)
        {
            if (!onScreen) showing.Hide();
            return;
        }
        if (!onScreen || Time.realtimeSinceStartup < nextTry || screen == null || screenObject == null) return;
        nextTry = Time.realtimeSinceStartup + RetrySeconds;
        if (Halcyne.Core.GetService<CrossPromoService>() is not { IsInitialized: true } service) return;
        if (!service.IsAdAvailable(AdUnit.EmbeddedSquare) || service.GetAd(AdUnit.EmbeddedSquare) is not EmbeddedSquare square) return;
        showing = square;
        square.Show(screen, screenObject, OnSquareHidden);
    }

    private bool IsOnScreen()
    {
        var game = GameC.Instance;
        return game == null || game.currentLevelType == location;
    }

    private void OnSquareHidden(EmbeddedSquare square)
    {
        if (!ReferenceEquals(square, showing)) return;
        showing = null;
        nextTry = Time.realtimeSinceStartup + RetrySeconds;
        if (screen == null) return;
        screen.Fill(Idle);
        screen.Apply();
    }

    public void OnPointerClick(PointerEventData eventData) => showing?.Click();

    protected override void OnDestroy()
    {
        if (showing is { isDestroyed: false } square) square.Hide();
        showing = null;
    }
}
