/// <summary>Game tuning shared by the economy and the production line.</summary>
[Serializable]
public class GameSetting
{
    /// <summary>Factor of the payment for a finished item.</summary>
    public int income = 1;

    /// <summary>Speed gained per speed level (see <see cref="GameC.GlobalSpeedEffect"/>).</summary>
    public float speedEffectAddition = 0.1f;

    /// <summary>Total cutters bought before the location after unlocked location i is offered; the last entry offers nothing more.</summary>
    public int[] cutterToNextLocation = [5, 30, int.MaxValue];

    /// <summary>Ingredient spawn speed by the merge level of a location's first cutter.</summary>
    public float[] spawnerSpeed = [1, 2, 3, 4, 5];

    /// <summary>Per merge level; kept with the tuning, not read by the game.</summary>
    public float[] cutterSpeed = [1, 2, 3, 4, 5];

    /// <summary>The values the game ships with: the third location waits for 40 cutters bought in all (a new record holds the defaults above).</summary>
    public static GameSetting Shipped() => new() { cutterToNextLocation = [5, 40, int.MaxValue] };
}
