/*
 * Checks the selling end of a production line: the order counter, the cart that takes finished
 * items, and the queue of customers. An item handed to a cart is parked on one of its places, pays
 * coins and lowers the counter. When the order is complete the front customer leaves, the queue
 * moves up and its tail is filled, and a customer who has walked off waits inactive to be used
 * again. The tests call Touched directly instead of letting items collide, and run a frame after
 * building so that components are set up first.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Game.Tests.Production;

public class CheckoutTests
{
    /// <summary>
    /// The order is a root object of its own, not a child of a cart or customer, so it has to be
    /// shown and hidden separately from them.
    /// </summary>
    private static OrderUI Order()
    {
        var go = new GameObject("order");
        var ui = go.AddComponent<OrderUI>();
        ui.canvasGroup = go.AddComponent<CanvasGroup>();
        var label = new GameObject("label");
        label.transform.SetParent(go.transform, false);
        ui.orderText = label.AddComponent<TextLabel>();
        ui.imageBg = go.AddComponent<Image>();
        ui.format = "x{0}";
        return ui;
    }

    private static CartLogic Cart(levelTypeEnum type = levelTypeEnum.Potato, int size = 5)
    {
        var go = new GameObject("cart");
        var cart = go.AddComponent<CartLogic>();
        cart.levelType = type;
        // Equal ends of the range fix the order size, which makes the counter predictable.
        cart.targetPacksRange = new Vector2(size, size);
        // There are two places for a default order of five, enough for tests that hand over a
        // single item.
        cart.fryPlayces = Enumerable.Range(0, 2).Select(i =>
        {
            var p = new GameObject("place" + i);
            p.transform.SetParent(go.transform, false);
            return p.transform;
        }).ToArray();
        cart.orderUI = Order();
        return cart;
    }

    /// <summary>
    /// The body is needed because a cart that accepts the item makes it kinematic.
    /// </summary>
    private static ElementDone Item()
    {
        var go = new GameObject("item");
        go.AddComponent<Rigidbody>();
        return go.AddComponent<ElementDone>();
    }

    [Fact]
    public void The_order_counter_shows_what_is_missing_and_turns_green_when_none()
    {
        using var w = new ProductionWorld();
        var ui = Order();
        w.Frame();
        Assert.Equal(0f, ui.canvasGroup!.alpha);
        ui.SetOrder(3);
        Assert.Equal("x3", ui.orderText!.text);
        var before = ui.imageBg!.color;
        // A negative count is ignored completely: neither the text nor the colour may change.
        ui.SetOrder(-1);
        Assert.Equal("x3", ui.orderText.text);
        Assert.Equal(before, ui.imageBg.color);
        // Zero is a valid count, unlike a negative one: it is displayed and switches to the done
        // colour.
        ui.SetOrder(0);
        Assert.Equal("x0", ui.orderText.text);
        Assert.Equal(ui.doneColor, ui.imageBg.color);
        ui.Show();
        w.Run(0.6f);
        Assert.Equal(1f, ui.canvasGroup.alpha);
    }

    [Fact]
    public void Orders_of_a_3_to_5_range_are_3_4_or_5_items()
    {
        using var w = new ProductionWorld();
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            var cart = Cart();
            // The wider range has to be set before the frame below, after which the sizes are
            // read.
            cart.targetPacksRange = new Vector2(3, 5);
            seen.Add(cart.targetPacks);
        }
        w.Frame();
        var sizes = Snackwick.Engine.Object.FindObjectsOfType<CartLogic>().Select(c => c.targetPacks).ToHashSet();
        // The first argument is the allowed set, so this fails on a size outside 3 to 5. The next
        // lines require 3 and 4 to occur, while 5 is allowed but not demanded.
        Assert.Subset(new HashSet<int> { 3, 4, 5 }, sizes);
        Assert.Contains(3, sizes);
        Assert.Contains(4, sizes);
    }

    /// <summary>
    /// The product is cut to a whole number before it is doubled: 3 × 1 × 1.5 = 4.5 gives 4, and 8
    /// in the bonus. Doubling first would give 9.
    /// </summary>
    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 8)]
    public void An_item_pays_trunc_income_times_factor_times_coefficient_doubled_in_the_bonus(bool bonus, int coins)
    {
        using var w = new ProductionWorld();
        w.Data.Income.Value = 3f;
        w.Game.gameSetting.income = 1;
        w.Game.X2IncomeBonus = bonus;
        var cart = Cart();
        cart.incomeCoef = 1.5f;
        w.Frame();
        var item = Item();
        cart.Touched(item.gameObject);
        // The repeated touch must change nothing: the item is paid for once, held once and counted
        // once, so five wanted leaves four.
        cart.Touched(item.gameObject);
        Assert.Equal(coins, w.Data.Coins.Value);
        Assert.Single(cart.currentFrys);
        // A kinematic body stays on its place in the cart instead of falling or being pushed.
        Assert.True(item.GetRigidbody!.isKinematic);
        Assert.Same(cart.fryPlayces[0], item.transform.parent);
        Assert.Equal("x4", cart.orderUI!.orderText!.text);
    }

    [Fact]
    public void The_cart_ignores_unfinished_items_and_layers_outside_its_mask()
    {
        using var w = new ProductionWorld();
        var cart = Cart();
        // Only layer 8 passes. The first item is finished but stays on the default layer, so the
        // mask alone rejects it.
        cart.layerMask = 1 << 8;
        w.Frame();
        var wrongLayer = Item();
        cart.Touched(wrongLayer.gameObject);
        var raw = new GameObject("raw");
        raw.layer = 8;
        // This object passes the mask but has no ElementDone, so it is rejected for being
        // unfinished.
        raw.AddComponent<ElementCooker>();
        cart.Touched(raw);
        Assert.Empty(cart.currentFrys);
        Assert.Equal(0, w.Data.Coins.Value);
    }

    /// <summary>
    /// Builds a line of three customers whose orders are one item each, so a single touch completes
    /// an order and sends the front customer off.
    /// </summary>
    private static LineController Line(levelTypeEnum type, Vector3 at)
    {
        var go = new GameObject("line " + type);
        go.transform.position = at;
        var line = go.AddComponent<LineController>();
        line.levelType = type;
        line.StartCostumers = 3;
        line.TargetPosition = new Vector3(0, 0, 4);
        line.Spacing = new Vector3(0, 0, 1);
        line.SpawnPosition = new Vector3(0, 0, -1);
        // The factory runs for each customer that is created, giving every one its own cart and
        // order.
        line.costumerTemplate = new Template("customer", () =>
        {
            var c = new GameObject("customer");
            var move = c.AddComponent<CostumerMove>();
            move.speed = 4f;
            var cartNode = new GameObject("cart");
            cartNode.transform.SetParent(c.transform, false);
            // Carts start inactive. The line activates one when its customer is at the front,
            // which the queue test checks.
            cartNode.SetActive(false);
            var cart = cartNode.AddComponent<CartLogic>();
            cart.levelType = type;
            cart.targetPacksRange = new Vector2(1, 1);
            move.cart = cartNode.transform;
            // Customer and cart must share the same counter: the cart updates it, and it has to
            // disappear with the customer.
            move.orderUI = cart.orderUI = Order();
            return c;
        });
        return line;
    }

    [Fact]
    public void A_customer_who_walked_off_joins_again_as_a_new_one()
    {
        using var w = new ProductionWorld();
        var line = Line(levelTypeEnum.Pizza, Vector3.Zero);
        w.Frame();
        var first = line.costumers[0];
        var order = first.orderUI!;
        var freshColor = order.imageBg!.color;
        var cart = first.cart!.GetComponent<CartLogic>()!;
        cart.Touched(Item().gameObject);
        Assert.Equal(order.doneColor, order.imageBg.color);
        w.Run(3f);
        // The customer is deactivated, not destroyed, which is what makes the later return
        // possible.
        Assert.False(first.gameObject.activeSelf);
        Assert.False(order.gameObject.activeSelf);

        // The next departure brings the first customer back at the end of the queue, empty-handed with a new order.
        line.costumers[0].cart!.GetComponent<CartLogic>()!.Touched(Item().gameObject);
        // Index 2 is the tail of a queue of three, and the same object is expected there, not a
        // lookalike.
        Assert.Same(first, line.costumers[2]);
        Assert.Equal(0, line.WaitingCount);
        Assert.True(first.gameObject.activeSelf);
        // The cart was active when the customer left and has to be off again, since the customer
        // is no longer at the front.
        Assert.False(cart.gameObject.activeSelf);
        Assert.Empty(cart.currentFrys);
        Assert.True(order.gameObject.activeSelf);
        Assert.Equal(freshColor, order.imageBg.color);
        // The counter is active but transparent, and its text and colour are back to those of an
        // unserved order.
        Assert.Equal(0f, order.canvasGroup!.alpha);
        Assert.Equal("x1", order.orderText!.text);
        w.Run(3f);
        Assert.Equal(line.Place(2), first.transform.localPosition);
        // The first departure was filled with a fourth customer. The second one to leave is
        // inactive by now, so the search finds the three in the queue.
        Assert.Equal(3, Snackwick.Engine.Object.FindObjectsOfType<CostumerMove>().Count);
    }

    [Fact]
    public void A_complete_order_walks_off_the_queue_moves_up_and_other_lines_stay()
    {
        using var w = new ProductionWorld();
        var potato = Line(levelTypeEnum.Potato, new Vector3(10, 0, 0));
        var pizza = Line(levelTypeEnum.Pizza, new Vector3(-10, 0, 0));
        w.Frame();
        // Copies are needed because the live list changes when a customer leaves.
        var potatoQueue = potato.costumers.ToArray();
        var potatoPlaces = potatoQueue.Select(c => c.transform.localPosition).ToArray();
        var pizzaFront = pizza.costumers[0];
        var pizzaSecond = pizza.costumers[1];
        Assert.True(pizzaFront.cart!.gameObject.activeSelf);
        Assert.False(pizzaSecond.cart!.gameObject.activeSelf);

        pizzaFront.cart.GetComponent<CartLogic>()!.Touched(Item().gameObject);
        // The vacancy is filled at once, so the queue is never seen short.
        Assert.Equal(3, pizza.costumers.Count);
        Assert.Same(pizzaSecond, pizza.costumers[0]);
        w.Run(3f);
        Assert.False(pizzaFront.gameObject.activeSelf); // walked off: waits to join again
        Assert.Equal(1, pizza.WaitingCount);
        Assert.Equal(pizza.Place(0), pizzaSecond.transform.localPosition);
        // The cart becomes usable once its customer has moved up to the front.
        Assert.True(pizzaSecond.cart.gameObject.activeSelf);
        Assert.Equal(pizza.Place(2), pizza.costumers[2].transform.localPosition);

        // The other line must keep the same customers in the same order and at exactly the same
        // positions.
        Assert.Equal(potatoQueue, potato.costumers);
        Assert.Equal(potatoPlaces, potato.costumers.Select(c => c.transform.localPosition));
    }

    [Fact]
    public void Consecutive_customers_cycle_through_the_looks()
    {
        using var w = new ProductionWorld();
        var shown = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            var go = new GameObject("c");
            var c = go.AddComponent<CostumerMove>();
            // Three looks for five customers make the cycle wrap: 0, 1, 2, then 0 and 1 again.
            c.visuals = Enumerable.Range(0, 3).Select(k =>
            {
                var v = new GameObject("look" + k);
                v.transform.SetParent(go.transform, false);
                return v;
            }).ToArray();
        }
        // The looks are chosen during this frame, after the arrays have been filled in.
        w.Frame();
        foreach (var c in Snackwick.Engine.Object.FindObjectsOfType<CostumerMove>())
            shown.Add(Array.FindIndex(c.visuals, v => v.activeSelf));
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, shown);
        // The counter is static, so 5 holds only if it starts from zero for this test, whatever
        // ran before.
        Assert.Equal(5, CostumerMove.GlobalIndex);
    }
}
