using Snackwick.Engine;

/// <summary>
/// Plays the sound effects on the game's own events: a coin when the balance grows, a purchase for every
/// bought upgrade, a merge, and a chime when a level has loaded. Everything goes through one audio source,
/// so the global volume (the settings panel's sound switch) governs it.
/// </summary>
public sealed class GameSounds : Behaviour
{
    /// <summary>Coins arrive in bursts; one pick-up sound per this many real seconds is enough.</summary>
    public float coinSoundSpacing = 0.09f;

    private readonly SoundEffects effects = new();
    private AudioSource? source;
    private GameC? game;
    private Events? events;
    private StoredValue<int>? coins;
    private int lastCoins;
    private float lastCoinSound = float.NegativeInfinity;

    public SoundEffects Effects => effects;

    protected override void Awake() => source = gameObject.GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();

    protected override void Start()
    {
        game = GameC.InstanceOrNull;
        events = Events.InstanceOrNull;
        coins = SaveLoadSystem.InstanceOrNull?.Data?.Game.Coins;
        if (game is not null) game.OnLevelLoaded += OnLevelLoaded;
        if (events is not null)
        {
            events.OnBuyCutter += OnPurchase;
            events.OnBuyIncome += OnPurchase;
            events.OnBuySpeed += OnPurchase;
            events.OnBuyNextLocation += OnPurchase;
            events.OnMergeCutter += OnMerge;
        }
        if (coins is not null)
        {
            lastCoins = coins.Value;
            coins.OnValueChanged += OnCoins;
        }
    }

    protected override void OnDestroy()
    {
        if (game is not null) game.OnLevelLoaded -= OnLevelLoaded;
        if (events is not null)
        {
            events.OnBuyCutter -= OnPurchase;
            events.OnBuyIncome -= OnPurchase;
            events.OnBuySpeed -= OnPurchase;
            events.OnBuyNextLocation -= OnPurchase;
            events.OnMergeCutter -= OnMerge;
        }
        if (coins is not null) coins.OnValueChanged -= OnCoins;
    }

    private void OnCoins(int value)
    {
        bool gained = value > lastCoins;
        lastCoins = value;
        if (!gained || Time.realtimeSinceStartup - lastCoinSound < coinSoundSpacing) return;
        lastCoinSound = Time.realtimeSinceStartup;
        Play(effects.Coin, 0.6f);
    }

    private void OnPurchase() => Play(effects.Purchase);
    private void OnMerge() => Play(effects.Merge);
    private void OnLevelLoaded(int sceneId) => Play(effects.LevelLoaded);

    private void Play(AudioClip clip, float volume = 1f)
    {
        if (source is not null && isActiveAndEnabled) source.PlayOneShot(clip, volume);
    }
}
