/*
 * Builds the waiting line of customers and the template its customers are made from. Build creates
 * the queue's root with its LineController and a canvas for the counters, then calls Customer,
 * which prepares the looks and the cart mesh and returns a Template. The template's delegate
 * assembles a walker, a cart and an order counter, and OrderCounter puts that counter on the
 * shared canvas, not under the customer. Walker, cart and screen anchor are wired here to the same
 * counter. Distances they need in world units go through LineTuning.W first.
 */
using System.Numerics;
using Snackwick.Engine;
using Snackwick.Engine.Tweening;

/// <summary>The queue at the end of a line: customers in four looks, each pushing a cart with an order counter.</summary>
internal static class CustomerQueue
{
    /// <summary>
    /// The length of this table sets how many looks are made, here four. Customer picks the
    /// headwear by the same index, so a fifth shirt would fall into the default case and share the
    /// fourth look's ring.
    /// </summary>
    private static readonly Color[] Shirts =
    {
        new(0.9f, 0.35f, 0.3f), new(0.3f, 0.6f, 0.95f), new(0.95f, 0.8f, 0.25f), new(0.45f, 0.8f, 0.45f),
    };
    private static readonly Color Skin = new(0.98f, 0.8f, 0.65f);
    private static readonly Color Hair = new(0.3f, 0.2f, 0.12f);

    /// <summary>
    /// The location is expected to carry lineScale already: queueAt is given in line units, while
    /// the spacing and spawn point are multiplied here. With a scale of 1.2, a spacing of 1.3
    /// becomes 1.56.
    /// </summary>
    public static LineController Build(ProductionArt art, Transform location, LineTuning t)
    {
        var go = new GameObject("customers");
        go.transform.SetParent(location, false);
        go.transform.localPosition = t.queueAt;
        // The queue places its customers in world units and in its own local units alike, so it stands
        // unscaled; the customers themselves carry the line's scale.
        go.transform.localScale = new Vector3(1f / t.lineScale);
        var line = go.AddComponent<LineController>();
        line.levelType = t.kind;
        line.TargetPosition = Vector3.Zero;
        line.Spacing = t.W(t.queueSpacing);
        line.SpawnPosition = t.W(t.queueSpawn);
        line.StartCostumers = t.queueLength;
        // The canvas has no parent, so the location's position and scale don't touch the counters.
        // It must exist before Customer runs, because the template's delegate captures its
        // transform.
        var counters = new GameObject("order counters " + t.kind, typeof(RectTransform));
        // A negative order draws the counters beneath canvases that have a higher one, zero
        // included.
        counters.AddComponent<Canvas>().sortingOrder = -10;
        UiBuilder.Scale(counters);
        line.costumerTemplate = Customer(art, t, counters.transform);
        return line;
    }

    /// <summary>
    /// Meshes and the walk controller are made outside the delegate, so customers from one template
    /// share them; game objects and components are made anew on each run of the delegate.
    /// </summary>
    private static Template Customer(ProductionArt art, LineTuning t, Transform counters)
    {
        var controller = LineParts.Walker();
        var looks = new Mesh[Shirts.Length];
        for (int i = 0; i < looks.Length; i++)
        {
            var parts = new List<(Mesh, Matrix4x4)>
            {
                (art.Capsule(0.28f, 1.0f, Shirts[i]), ProductionArt.At(0, 0.55f, 0)),
                (art.Sphere(0.24f, Skin), ProductionArt.At(0, 1.3f, 0)),
            };
            // Shirt and head have the same shape in each look; the case adds the one part that
            // tells the outlines apart.
            switch (i)
            {
                case 0: parts.Add((art.Cylinder(0.26f, 0.12f, Hair), ProductionArt.At(0, 1.48f, 0))); break;
                case 1: parts.Add((art.Cone(0.27f, 0.35f, new Color(0.2f, 0.25f, 0.6f)), ProductionArt.At(0, 1.6f, 0))); break;
                case 2: parts.Add((art.Ellipsoid(new Vector3(0.27f, 0.14f, 0.27f), Hair), ProductionArt.At(0, 1.42f, -0.03f))); break;
                default: parts.Add((art.Torus(0.22f, 0.05f, new Color(0.95f, 0.95f, 0.95f)), ProductionArt.At(0, 1.5f, 0))); break;
            }
            looks[i] = art.Compound("customer look " + i, parts.ToArray());
        }
        // The tray's floor is centred on the mesh origin. The walls, 0.3 high and centred at 0.15,
        // rise from 0 to 0.3, and the wheels hang below at -0.25.
        var cartBox = art.Compound("cart", (art.Box(new Vector3(0.95f, 0.08f, 0.75f), new Color(0.75f, 0.55f, 0.35f)), ProductionArt.At(0, 0, 0)),
            (art.Box(new Vector3(0.95f, 0.3f, 0.06f), new Color(0.65f, 0.45f, 0.28f)), ProductionArt.At(0, 0.15f, 0.36f)),
            (art.Box(new Vector3(0.95f, 0.3f, 0.06f), new Color(0.65f, 0.45f, 0.28f)), ProductionArt.At(0, 0.15f, -0.36f)),
            (art.Box(new Vector3(0.06f, 0.3f, 0.75f), new Color(0.65f, 0.45f, 0.28f)), ProductionArt.At(0.47f, 0.15f, 0)),
            (art.Box(new Vector3(0.06f, 0.3f, 0.75f), new Color(0.65f, 0.45f, 0.28f)), ProductionArt.At(-0.47f, 0.15f, 0)),
            (art.Cylinder(0.1f, 0.06f, LineParts.DarkSteel), ProductionArt.At(new Vector3(0.35f, -0.25f, 0.3f), new Vector3(0, 0, 90))),
            (art.Cylinder(0.1f, 0.06f, LineParts.DarkSteel), ProductionArt.At(new Vector3(-0.35f, -0.25f, 0.3f), new Vector3(0, 0, 90))),
            (art.Cylinder(0.1f, 0.06f, LineParts.DarkSteel), ProductionArt.At(new Vector3(0.35f, -0.25f, -0.3f), new Vector3(0, 0, 90))),
            (art.Cylinder(0.1f, 0.06f, LineParts.DarkSteel), ProductionArt.At(new Vector3(-0.35f, -0.25f, -0.3f), new Vector3(0, 0, 90))));

        return new Template("customer " + t.kind, () =>
        {
            var go = new GameObject("customer");
            // This undoes the 1 / lineScale of the queue's root. Parts parented below are
            // therefore placed in line units, while the speed must go through W: 4.5 becomes 5.4.
            go.transform.localScale = new Vector3(t.lineScale);
            var move = go.AddComponent<CostumerMove>();
            move.speed = t.W(t.walkSpeed);
            // Both names must match the triggers that LineParts.Walker sets up, or the states
            // won't switch.
            move.moveAnimation = "Walk";
            move.idleAnimation = "Idle";
            move.curve = AnimationCurve.Linear(0, 0, 1, 1);

            var body = new GameObject("body");
            body.transform.SetParent(go.transform, false);
            var animator = body.AddComponent<Animator>();
            animator.runtimeAnimatorController = controller;
            move.animator = animator;
            move.visuals = new GameObject[looks.Length];
            for (int i = 0; i < looks.Length; i++)
            {
                var look = art.Part("look " + i, looks[i], body.transform, Vector3.Zero);
                // Looks start switched off, so a new customer has no visible body until an entry
                // of visuals is activated.
                look.SetActive(false);
                move.visuals[i] = look;
            }

            var cartNode = new GameObject("cart");
            cartNode.transform.SetParent(go.transform, false);
            cartNode.transform.localPosition = t.cartAt;
            // The cart starts inactive at a fifth of its size; targetScale below tells CartLogic
            // the full size.
            cartNode.transform.localScale = new Vector3(0.2f);
            art.Part("cart look", cartBox, cartNode.transform, Vector3.Zero);
            var trigger = cartNode.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            // A height of 0.9 centred at 0.45 reaches from 0 to 0.9, well above the 0.3 walls, so
            // the trigger also meets items still over the rim.
            trigger.size = new Vector3(1.0f, 0.9f, 0.9f);
            trigger.center = new Vector3(0, 0.45f, 0);
            var cart = cartNode.AddComponent<CartLogic>();
            cart.levelType = t.kind;
            cart.incomeCoef = t.cartCoefficient;
            // Only bit 8 is set, 1 << 8 = 256, the layer that the pizza box and fries package
            // templates give their objects.
            cart.layerMask = 1 << LineTuning.FinishedLayer;
            cart.targetPacksRange = t.orderRange;
            cart.duration = t.cartLanding;
            cart.jumpPower = t.cartJump;
            cart.OffSetY = 0.14f;
            cart.targetScale = new Vector3(1f);
            cart.fryPlayces = new Transform[3];
            // The places lie in a row at x = -0.28, 0 and 0.28. As children of the cart they move
            // and scale with it.
            for (int i = 0; i < 3; i++)
            {
                var place = new GameObject("place " + i);
                place.transform.SetParent(cartNode.transform, false);
                place.transform.localPosition = new Vector3(-0.28f + 0.28f * i, 0.12f, 0);
                cart.fryPlayces[i] = place.transform;
            }
            cartNode.SetActive(false);
            move.cart = cartNode.transform;

            // Walker and cart must get the same counter, since both act on one card. The card
            // isn't the customer's child, so the anchor is what ties it to the customer; its
            // height of 2.1 line units becomes 2.52 in world units.
            var order = OrderCounter(counters);
            var anchor = go.AddComponent<ScreenAnchor>();
            anchor.element = order.transform as RectTransform;
            anchor.offset = t.W(new Vector3(0, 2.1f, 0));
            move.orderUI = order;
            cart.orderUI = order;
            return go;
        });
    }

    /// <summary>The counter over a customer: a card with the number of items still missing, on the line's canvas.</summary>
    private static OrderUI OrderCounter(Transform canvas)
    {
        var go = new GameObject("order", typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(canvas, false);
        // With both anchors on the canvas's lower-left corner, sizeDelta is the card's real size,
        // whatever the canvas measures.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = new Vector2(120, 96);
        // Parked far off screen, the card isn't seen in a wrong spot before it is first placed.
        rt.position = new Vector3(-10000, -10000, 0);
        var ui = go.AddComponent<OrderUI>();
        ui.canvasGroup = go.AddComponent<CanvasGroup>();
        // Touches pass through the card to whatever lies beneath it.
        ui.canvasGroup.blocksRaycasts = false;
        ui.imageBg = go.AddComponent<Image>();
        ui.imageBg.sprite = Sprite.RoundedRect(24);
        ui.imageBg.color = new Color(1f, 1f, 1f, 0.95f);
        var label = new GameObject("count", typeof(RectTransform));
        var lt = (RectTransform)label.transform;
        lt.SetParent(rt, false);
        // Anchors in opposite corners and a zero sizeDelta stretch the label over the whole card,
        // so the number stays centred if the card's size changes.
        lt.anchorMin = Vector2.Zero;
        lt.anchorMax = Vector2.One;
        lt.sizeDelta = Vector2.Zero;
        var text = label.AddComponent<TextLabel>();
        text.alignment = TextAnchor.MiddleCenter;
        text.fontSize = 64;
        text.color = new Color(0.2f, 0.2f, 0.25f);
        ui.orderText = text;
        ui.format = "{0}";
        ui.ScaleText = 0.35f;
        ui.scaleDuration = 0.3f;
        ui.doneColor = new Color(0.45f, 0.9f, 0.45f);
        return ui;
    }
}
