/*
 * Plays a whole level for two simulated minutes with no input and checks that goods get from
 * spawners to customers and bring in coins. FreshLevel builds the three locations in one world,
 * and handlers on the coin value and the customer event keep count while time runs. The final
 * checks compare those counts with the balance and make sure the locations off screen stayed idle.
 */
using System.Diagnostics;
using System.Numerics;
using Snackwick.Engine;
using Xunit.Abstractions;

namespace Snackwick.Game.Tests.Production;

public class LevelSceneTests
{
    private readonly ITestOutputHelper output;

    public LevelSceneTests(ITestOutputHelper output) => this.output = output;

    /// <summary>A fresh level: the three locations side by side, 20 units apart, potato on screen.</summary>
    internal static ProductionWorld FreshLevel()
    {
        var w = new ProductionWorld();
        var kinds = new[] { levelTypeEnum.Potato, levelTypeEnum.Pizza, levelTypeEnum.Smoothie };
        for (int i = 0; i < kinds.Length; i++)
        {
            var location = new GameObject("location " + kinds[i]);
            location.transform.position = new Vector3(20 * i, 0, 0);
            ProductionContent.Build(location.transform, kinds[i]);
        }
        return w;
    }

    [Fact]
    public void A_fresh_level_carries_items_from_the_spawners_to_the_carts_and_only_carts_pay()
    {
        using var w = FreshLevel();
        int fromCarts = 0, fromElsewhere = 0, left = 0;
        // Sorts each coin change by who caused it, looking for MoveToParent in the call stack.
        // This works because the handler runs inside the call that changes the value; renaming the
        // method is followed by nameof.
        w.Data.Coins.OnValueChanged += _ =>
        {
            if (new StackTrace().ToString().Contains(nameof(CartLogic.MoveToParent))) fromCarts++;
            else fromElsewhere++;
        };
        w.Events.OnCostomerMoveOut += t => { if (t == levelTypeEnum.Potato) left++; };

        var spawners = Snackwick.Engine.Object.FindObjectsOfType<ElementController>();
        // One-second slices let progress be written every 20 s, which helps to see where the line
        // stalled when a check fails.
        for (int s = 0; s < 120; s++)
        {
            w.Run(1f);
            if (s % 20 == 19)
                output.WriteLine($"t={s + 1}s coins={w.Data.Coins.Value} left={left} bodies={w.Engine.PhysicsWorld.BodyCount} " +
                    $"fries={Snackwick.Engine.Object.FindObjectsOfType<ElementCooker>().Count} packages={Snackwick.Engine.Object.FindObjectsOfType<ElementDone>().Count}");
        }

        Assert.True(w.Data.Coins.Value >= 20, $"coins {w.Data.Coins.Value}");
        Assert.True(left >= 4, $"customers served {left}");
        Assert.Equal(0, fromElsewhere);
        // Changes are counted, not amounts, so this also requires that the balance starts at 0 and
        // each payment adds exactly one coin.
        Assert.Equal(w.Data.Coins.Value, fromCarts);
        // Spawners of Pizza and Smoothie must hold no ingredients, as only Potato is on screen.
        foreach (var s in spawners)
            if (s.currentLevelType != levelTypeEnum.Potato) Assert.Empty(s.currentComponents);
    }
}
