/*
 * Times the three knives against one ingredient at a time. Knife builds a bare cutter whose stroke
 * lasts a known time, Touched starts a cut by hand instead of through physics, and the tests run
 * the world to moments just before and after an expected event. A stroke goes down and back up,
 * each half taking one stroke time, so the down half of stroke n ends (2n − 1) stroke times after
 * the touch. Pieces are counted as children of the knife.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Production;

public class KnifeTests
{
    /// <summary>
    /// Seconds for one half of a stroke at normal speed, given to each knife as its cutDuration.
    /// </summary>
    private const float Stroke = 0.1f;

    /// <summary>Knife, fruit, strokes, pieces in all, pieces out before the last stroke.</summary>
    public static TheoryData<string, ComponentEnum, int, int, int> Cases => new()
    {
        { "potato", ComponentEnum.Null, 4, 4, 3 },
        { "pizza", ComponentEnum.Null, 4, 1, 0 },
        { "smoothie", ComponentEnum.strawberry, 3, 6, 4 },  // two table entries: 3 strokes, 2 pieces each
        { "smoothie", ComponentEnum.apple, 2, 2, 1 },
        { "smoothie", ComponentEnum.orange, 1, 0, 0 },      // no entry: one stroke, nothing released
    };

    private static Cutter Knife(string kind)
    {
        var go = new GameObject("knife");
        var blade = new GameObject("blade");
        blade.transform.SetParent(go.transform, false);
        Cutter c = kind switch
        {
            "potato" => go.AddComponent<CutterKnife>(),
            "pizza" => go.AddComponent<CutterKnifePizza>(),
            _ => go.AddComponent<CutterKnifeSmuzy>(),
        };
        c.knife = blade.transform;
        c.CutPosition = new Vector3(0, -1, 0);
        c.cutDuration = Stroke;
        c.slice = ProductionWorld.Piece<ElementCooker>("piece");
        // Strawberry is listed twice on purpose. The first entry sets the number of strokes, 3,
        // and each entry gives one piece per stroke, so 2 × 3 = 6 pieces; the 5 in the last entry
        // has no effect.
        if (c is CutterKnifeSmuzy s)
            s.slices = new[]
            {
                new CutPiceOfType(ComponentEnum.strawberry, ProductionWorld.Piece<ElementCooker>("piece"), 3),
                new CutPiceOfType(ComponentEnum.apple, ProductionWorld.Piece<ElementCooker>("piece"), 2),
                new CutPiceOfType(ComponentEnum.strawberry, ProductionWorld.Piece<ElementCooker>("piece"), 5),
            };
        return c;
    }

    private static int Pieces(Cutter c) => c.GetComponentsInChildren<ElementCooker>().Length;

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_knife_gives_its_strokes_and_pieces(string kind, ComponentEnum fruit, int strokes, int pieces, int beforeLast)
    {
        using var w = new ProductionWorld();
        var knife = Knife(kind);
        var (ingredient, collider) = ProductionWorld.Ingredient(fruit);
        // Taken now because the ingredient is destroyed by the end, and the body is checked after
        // that.
        var body = ingredient.GetRigidbody!;
        w.Frame();
        Assert.Equal(strokes, knife.StrokesFor(ingredient));

        // The second touch stands for another contact with the same ingredient and must not start
        // a second cut.
        knife.Touched(collider);
        knife.Touched(collider);
        Assert.Single(knife.Cutted);
        // The ingredient goes after the down half of the last stroke: (2n − 1) stroke times in.
        w.Run((2 * strokes - 1) * Stroke - 0.05f);
        Assert.False(ingredient.IsDestroyed);
        Assert.Equal(beforeLast, Pieces(knife));
        // Steps from 0.05 s before the expected moment to 0.05 s after it. With 4 strokes that is
        // from 0.65 s to 0.75 s around 0.7 s.
        w.Run(0.1f);
        Assert.True(ingredient.IsDestroyed);
        Assert.Empty(knife.Cutted);
        Assert.Equal(pieces, Pieces(knife));
        Assert.True(body.isKinematic);
    }

    [Fact]
    public void The_potato_loses_a_quarter_of_its_parts_per_stroke_and_strokes_follow_the_speed_upgrade()
    {
        using var w = new ProductionWorld();
        w.Data.SpeedCount.Value = 10;   // speed effect 2: strokes take half as long
        var knife = Knife("potato");
        var (ingredient, collider) = ProductionWorld.Ingredient();
        w.Frame();
        knife.Touched(collider);
        // Each half stroke now takes 0.05 s, so the first down half has just ended at 0.06 s.
        w.Run(Stroke / 2 + 0.01f);
        Assert.Equal(1, ingredient.Slices.Count(s => !s.activeSelf));
        Assert.Equal(1, Pieces(knife));
        w.Run(Stroke + 0.04f);   // each wait ends on the first frame past it
        // The time is now 0.2 s. The second down half ended at 0.15 s and the third ends at 0.25
        // s, so exactly two parts are hidden.
        Assert.Equal(2, ingredient.Slices.Count(s => !s.activeSelf));
    }

    [Fact]
    public void A_collider_without_an_ingredient_parent_and_an_inactive_knife_are_ignored()
    {
        using var w = new ProductionWorld();
        var knife = Knife("potato");
        // The ingredient component sits on the touched object itself, while the knife looks for it
        // on the parent.
        var loose = new GameObject("loose");
        loose.AddComponent<ElementCutting>();
        knife.Touched(loose);
        Assert.Empty(knife.Cutted);
        knife.activeCutter = false;
        // This collider would be accepted by an active knife, so only the flag can be what stops
        // it.
        knife.Touched(ProductionWorld.Ingredient().Collider);
        Assert.Empty(knife.Cutted);
    }

    [Fact]
    public void StopCut_stops_every_cut_in_progress()
    {
        using var w = new ProductionWorld();
        var knife = Knife("potato");
        var (ingredient, collider) = ProductionWorld.Ingredient();
        w.Frame();
        knife.Touched(collider);
        // At 0.15 s one piece is out and the second is not due until 0.3 s.
        w.Run(Stroke * 1.5f);
        knife.StopCut();
        int made = Pieces(knife);
        // Longer than the 0.7 s a whole potato cut needs, so a cut that was still running would
        // finish and destroy the ingredient.
        w.Run(1f);
        Assert.Equal(made, Pieces(knife));
        Assert.False(ingredient.IsDestroyed);
    }
}
