using Newtonsoft.Json;

/// <summary>
/// The economy's shipped tuning in one place: the price curves (<see cref="BalansSetting"/>), the game
/// record (<see cref="GameSetting"/>) and the level scenes' off-screen income period. A balancing run may
/// lay a JSON file over it ({"balans": {...}, "game": {...}, "incomeDelay": N}; fields left out keep
/// their shipped values).
/// </summary>
public sealed class Tuning
{
    [JsonProperty("balans")] public BalansSetting Balans { get; set; } = BalansSetting.Shipped();
    [JsonProperty("game")] public GameSetting Game { get; set; } = GameSetting.Shipped();

    /// <summary>Seconds of game time between two payments of the locations not on screen.</summary>
    [JsonProperty("incomeDelay")] public int IncomeDelay { get; set; } = ShippedIncomeDelay;

    public const int ShippedIncomeDelay = 10;

    /// <summary>The carts' payment coefficient at each location: the pizza carts pay 4 times the potato's per item, the smoothie carts 30 times.</summary>
    [JsonProperty("cartCoefficients")] public float[] CartCoefficients { get; set; } = [1f, 4f, 30f];

    /// <summary>The game speed while the player holds the screen (the tap boost).</summary>
    [JsonProperty("tapTimeScale")] public float TapTimeScale { get; set; } = 2f;

    /// <summary>The cart coefficient of location <paramref name="index"/> (0 = the first).</summary>
    public float CartCoefficient(int index) => (uint)index < (uint)CartCoefficients.Length ? CartCoefficients[index] : 1f;

    /// <summary>The shipped tuning with <paramref name="json"/> laid over it.</summary>
    public static Tuning Over(string json)
    {
        var t = new Tuning();
        // Arrays in the file replace the shipped arrays instead of adding to them.
        JsonConvert.PopulateObject(json, t, new JsonSerializerSettings { ObjectCreationHandling = ObjectCreationHandling.Replace });
        return t;
    }
}
