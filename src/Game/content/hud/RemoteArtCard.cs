using System.Numerics;
using Halcyne;
using Halcyne.Assets;
using Mossfern.DeveloperUtilities;
using Snackwick.Engine;
using static HudNodes;

/// <summary>
/// The location card in the HUD's top right corner: built-in art at once, replaced by the remote
/// "locationCard" art once it has loaded in the variant the performance optimiser's quality choice asks
/// for ("hd" for the high preset, "sd" for the low one; "sd" when there is no optimiser), and captioned
/// with the greeting of the "kitchenBundle" bundle. Offline or on any failure the built-in art and caption
/// stay. Main thread only.
/// </summary>
public sealed class RemoteArtCard : Behaviour
{
    public const string CardResource = "locationCard";
    public const string BundleResource = "kitchenBundle";
    public const string BuiltInCaption = "Today's stall";

    public Image? picture;
    public TextLabel? caption;
    private PerfomanceOptimizator? optimizer;
    private IAssetsService? assets;
    private bool cardAsked, bundleAsked;

    /// <summary>Where the picture comes from now: "built-in", or the variant that loaded.</summary>
    public string Source { get; private set; } = "built-in";

    /// <summary>Builds the card under the HUD's <paramref name="screen"/>.</summary>
    public static RemoteArtCard Build(Transform screen, HudArt art)
    {
        ArgumentNullException.ThrowIfNull(art);
        var card = Node("Location card", screen, new Vector2(1, 1), new Vector2(-40, -300), new Vector2(300, 214));
        UiBuilder.Image(card, HudContent.Cream, art.Round);
        var frame = Node("Picture", card, new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(276, 155));
        var component = card.gameObject.AddComponent<RemoteArtCard>();
        component.picture = UiBuilder.Image(frame, Color.White, BuiltInArt());
        var text = Node("Caption", card, new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(290, 44));
        component.caption = UiBuilder.Label(text, BuiltInCaption, 26, HudArt.TextInk);
        return component;
    }

    /// <summary>A plain stall under a blue sky, drawn once per card.</summary>
    private static Sprite BuiltInArt()
    {
        var texture = new Texture2D(64, 36, "location card (built-in)") { repeat = false };
        for (int y = 0; y < 36; y++)
            for (int x = 0; x < 64; x++)
            {
                float fy = y / 35f;
                var c = fy > 0.7f ? new Color(0.36f, 0.68f, 0.36f) : new Color(0.55f, 0.78f, 0.95f);
                if (x is > 14 and < 34 && fy is > 0.45f and < 0.8f) c = new Color(0.97f, 0.93f, 0.87f);
                if (x is > 12 and < 36 && fy is > 0.36f and <= 0.45f) c = (x / 3) % 2 == 0 ? new Color(0.92f, 0.45f, 0.2f) : Color.White;
                texture.SetPixel(x, y, c);
            }
        texture.Apply();
        return Sprite.Create(texture);
    }

    protected override void Start()
    {
        if (Core.IsInitialized) OnCoreReady();
        else Core.InitializationSucceeded += OnCoreReady;
        Core.WillDeinitialize += LetGo;
    }

    protected override void OnDestroy()
    {
        Core.InitializationSucceeded -= OnCoreReady;
        Core.WillDeinitialize -= LetGo;
        if (optimizer is not null) optimizer.QualityChosen -= OnQualityChosen;
    }

    private void LetGo() => assets = null;

    private void OnCoreReady()
    {
        Core.InitializationSucceeded -= OnCoreReady;
        assets = Core.GetService<IAssetsService>();
        if (assets is null || !assets.IsInitialized) return;
        LoadCaption();
        optimizer = FindObjectOfType<PerfomanceOptimizator>();
        if (optimizer?.ChosenHighQuality is { } chosen) OnQualityChosen(chosen);
        else if (optimizer is not null) optimizer.QualityChosen += OnQualityChosen;
        else OnQualityChosen(false);
    }

    private void OnQualityChosen(bool highQuality)
    {
        if (optimizer is not null) optimizer.QualityChosen -= OnQualityChosen;
        if (assets is null || cardAsked) return;
        cardAsked = true;
        string variant = highQuality ? "hd" : "sd";
        if (assets is AssetsService service) service.PreferDefaultVariant(variant);
        else assets.AddDefaultVariant(variant);
        try
        {
            assets.LoadTexture(CardResource, request =>
            {
                if (IsDestroyed || picture is null || !request.IsSuccessful || request.LoadedTexture is null) return;
                request.LoadedTexture.repeat = false;
                picture.sprite = Sprite.Create(request.LoadedTexture);
                Source = variant;
            });
        }
        catch (ArgumentException e)
        {
            // A configuration without the card keeps the built-in art.
            Debug.LogWarning("Location card stays built-in: " + e.Message);
        }
    }

    private void LoadCaption()
    {
        if (assets is null || bundleAsked) return;
        bundleAsked = true;
        try
        {
            assets.LoadBundle(BundleResource, request =>
            {
                if (IsDestroyed || caption is null || !request.IsSuccessful) return;
                if (request.Bundle?.LoadAsset<string>("greeting") is { Length: > 0 } greeting) caption.text = greeting;
            });
        }
        catch (ArgumentException e)
        {
            Debug.LogWarning("Location card caption stays built-in: " + e.Message);
        }
    }
}
