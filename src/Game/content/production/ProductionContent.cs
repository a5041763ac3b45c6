using System.Numerics;
using Snackwick.Engine;

/// <summary>
/// Builds the production line of one location under its root: the row of cutter stations with their
/// spawners and knives, the belts, the kind's cookers, the customer queue and the catch floor. Level
/// scenes call it once per location.
/// </summary>
public static class ProductionContent
{
    public static void Build(Transform locationRoot, levelTypeEnum kind, float cartCoefficient = 1f)
    {
        if (kind is not (levelTypeEnum.Potato or levelTypeEnum.Pizza or levelTypeEnum.Smoothie)) return;
        Physics.IgnoreLayerCollision(LineTuning.IngredientLayer, LineTuning.IngredientLayer);
        Physics.IgnoreLayerCollision(LineTuning.PieceLayer, LineTuning.PieceLayer);
        Physics.IgnoreLayerCollision(LineTuning.IngredientLayer, LineTuning.PieceLayer);
        Physics.IgnoreLayerCollision(LineTuning.FinishedLayer, LineTuning.FinishedLayer);
        var art = new ProductionArt();
        var t = LineTuning.For(kind);
        t.cartCoefficient = cartCoefficient;
        var line = new GameObject("production " + kind);
        line.transform.SetParent(locationRoot, false);
        line.transform.localPosition = t.lineOffset;
        line.transform.localScale = new Vector3(t.lineScale);
        var root = line.transform;

        LineParts.StraightBelt(art, root, "main belt", t.mainFrom, t.mainTo, t.mainWidth, t.W(t.mainSpeed));
        LineParts.CurvedBelt(art, root, "delivery belt", t.deliveryPath, t.deliveryWidth, t.W(t.deliverySpeed));
        switch (kind)
        {
            case levelTypeEnum.Potato: PotatoLine.Build(art, root, t); break;
            case levelTypeEnum.Pizza: PizzaLine.Build(art, root, t); break;
            default: SmoothieLine.Build(art, root, t); break;
        }
        CustomerQueue.Build(art, root, t);
        // Thick, so that nothing falling fast goes through it between two steps.
        LineParts.CatchFloor(root, new Vector3(0.5f, -1f, 0.5f), new Vector3(16f, 2f, 22f));
    }
}
