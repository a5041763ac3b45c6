using System.Numerics;
using Snackwick.Engine;

/// <summary>
/// The numbers of one location's line: where things stand, how fast belts run, how long strokes take.
/// Location-local coordinates: +X right, +Z away from the camera (up the screen), belts at table height.
/// </summary>
internal sealed class LineTuning
{
    public levelTypeEnum kind;

    /// <summary>Where the whole line stands in its location: far enough up the screen that the queue clears the upgrade panel.</summary>
    public Vector3 lineOffset = new(0f, 0f, 1.6f);

    /// <summary>
    /// The line is laid out below in its own units and scaled up by this to fill the camera's view of a
    /// location. Offsets that the stations apply in world space go through W.
    /// </summary>
    public float lineScale = 1.2f;

    /// <summary>A line-unit offset or speed in world units.</summary>
    public Vector3 W(Vector3 v) => v * lineScale;

    public float W(float v) => v * lineScale;

    // Row of cutter stations down the left side, slot 0 at the top.
    public Vector3 rowOrigin = new(-2.1f, 0f, 6.4f);
    public Vector3 slotOffset = new(0f, 0f, -1.9f);
    public Vector3 buySlideFrom = new(-3.5f, 0f, 0f);
    public float buySlideTime = 0.45f;

    // Station parts, station-local.
    public Vector3 spawnerAt = new(-0.45f, 1.65f, 0f);
    public Vector3 knifeAt = new(0.45f, 1.25f, 0f);
    public float feederSpeed = 2.4f;
    public float cutDuration = 0.12f;
    public Vector3 cutMove = new(0.08f, 0f, 0f);
    public Vector3 knifeSpawn = new(1.65f, 0.25f, 0f);

    // Main belt: straight, toward the camera, down the middle.
    public Vector3 mainFrom = new(0f, 1f, 7.6f);
    public Vector3 mainTo = new(0f, 1f, -2.8f);
    public float mainWidth = 1.2f;
    public float mainSpeed = 2.2f;

    // Delivery belt: along a curve from under the end of the main belt to the front customer's cart.
    /// <summary>The last anchor lies past the belt's end: pieces leave the belt before the path ends.</summary>
    public Vector3[] deliveryPath =
    {
        new(0f, 0.75f, -3.3f), new(0.15f, 0.75f, -4.2f), new(0.8f, 0.75f, -4.85f), new(1.6f, 0.75f, -5.2f), new(2.25f, 0.75f, -5.5f), new(2.7f, 0.75f, -6.4f),
    };
    public float deliverySpeed = 1.8f;
    public float deliveryWidth = 0.9f;

    // Stations after the knives, location-local along the main belt.
    public Vector3 firstStationAt = new(0f, 1f, 1.2f);
    public Vector3 secondStationAt = new(0f, 1f, -1.2f);
    public Vector3 endStationAt = new(0f, 1f, -3.05f);
    public int potatoToPack = 4;
    public float fillTime = 0.25f;
    public float smoothieStep = -20f;
    public float cupSpawnDelay = 0.35f;

    // Customers: the front place and the queue running to the left along the bottom.
    public Vector3 queueAt = new(3.05f, 0f, -6.0f);
    public Vector3 queueSpacing = new(1.3f, 0f, 0f);
    public Vector3 queueSpawn = new(-1.3f, 0f, 0f);
    public int queueLength = 5;
    /// <summary>What a cart pays per item, as a multiple of the income per item.</summary>
    public float cartCoefficient = 1f;
    public float walkSpeed = 4.5f;
    public Vector2 orderRange = new(3f, 5f);
    public Vector3 cartAt = new(-0.75f, 0.3f, 0.25f);
    public float cartLanding = 0.35f;
    public float cartJump = 0.6f;

    /// <summary>Layer of finished items: the only layer carts accept.</summary>
    public const int FinishedLayer = 8;

    /// <summary>Ingredients, pieces and finished items pass through their own kind, so a busy line never jams or spills.</summary>
    public const int IngredientLayer = 9;
    public const int PieceLayer = 10;

    public static LineTuning For(levelTypeEnum kind)
    {
        var t = new LineTuning { kind = kind };
        switch (kind)
        {
            case levelTypeEnum.Pizza:
                t.cutDuration = 0.1f;
                t.cutMove = new Vector3(0f, -0.13f, 0f);
                t.knifeSpawn = new Vector3(1.65f, -0.05f, 0f);
                t.mainSpeed = 2.0f;
                break;
            case levelTypeEnum.Smoothie:
                t.cutDuration = 0.1f;
                t.mainSpeed = 2.0f;
                break;
        }
        return t;
    }
}
