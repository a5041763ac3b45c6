/*
 * Checks how the horizontal and vertical layout groups place and size their children. A shared
 * builder makes a group with square children; the test sets the group's options, and the frame
 * step applies the layout. Results are then read as screen rectangles or local sizes. The screen
 * is 1080 × 1920, so canvas units equal pixels.
 */
using System.Numerics;
using Snackwick.Engine;

namespace Snackwick.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>
    /// Anchors and pivot at zero put the group's lower-left corner at the screen origin, so a
    /// child's screen x is also its x within the group. The caller must dispose the fixture.
    /// </summary>
    private static (UiFixture F, RectTransform Row, List<RectTransform> Kids) Row<T>(float width, float height, params float[] kidSizes) where T : HorizontalOrVerticalLayoutGroup, new()
    {
        var f = new UiFixture(1080, 1920);
        var row = f.Rect("row", f.Canvas(), Vector2.Zero, Vector2.Zero, Vector2.Zero, size: new(width, height));
        row.gameObject.AddComponent<T>();
        var kids = kidSizes.Select((s, i) => f.Rect("kid" + i, row, size: new(s, s))).ToList();
        return (f, row, kids);
    }

    private static float[] Lefts(List<RectTransform> kids) => kids.Select(k => k.GetScreenRect().x).ToArray();

    /// <summary>
    /// Without expansion 440 - 320 leaves 120 spare: centring adds 60 to the left padding of 20,
    /// giving 80, and right alignment adds it all, giving 140. With expansion the cells are (440 -
    /// 20) / 3 = 140 wide and start 150 apart; centring a 100 wide child adds 20.
    /// </summary>
    [Theory]
    [InlineData(false, TextAnchor.UpperLeft, new float[] { 20, 130, 240 })]
    [InlineData(false, TextAnchor.MiddleCenter, new float[] { 80, 190, 300 })]
    [InlineData(false, TextAnchor.UpperRight, new float[] { 140, 250, 360 })]
    [InlineData(true, TextAnchor.UpperLeft, new float[] { 20, 170, 320 })]   // equal cells of 140, child at the cell start
    [InlineData(true, TextAnchor.MiddleCenter, new float[] { 40, 190, 340 })] // centred in its cell
    public void Horizontal_row_places_children_by_spacing_padding_and_alignment(bool expand, TextAnchor alignment, float[] lefts)
    {
        var (f, row, kids) = Row<HorizontalLayoutGroup>(500, 200, 100, 100, 100);
        using var _ = f;
        var g = row.GetComponent<HorizontalLayoutGroup>()!;
        g.spacing = 10;
        g.padding = new RectOffset(20, 40, 10, 10); // 440 of room for 320 of children and spacing
        g.childForceExpandWidth = expand;
        g.childAlignment = alignment;
        f.Step();
        Assert.Equal(lefts, Lefts(kids));
    }

    [Fact]
    public void Vertical_column_controlling_sizes_shares_the_room_by_flexibility()
    {
        var (f, col, kids) = Row<VerticalLayoutGroup>(300, 600, 50, 50, 50);
        using var _ = f;
        var g = col.GetComponent<VerticalLayoutGroup>()!;
        g.childControlWidth = g.childControlHeight = true;
        g.childForceExpandHeight = false;
        g.spacing = 0;
        var fixedKid = kids[0].gameObject.AddComponent<LayoutElement>();
        fixedKid.preferredHeight = 100;
        kids[1].gameObject.AddComponent<LayoutElement>().flexibleHeight = 1;
        kids[2].gameObject.AddComponent<LayoutElement>().flexibleHeight = 3;
        f.Step();

        // The fixed child takes 100 of the 600. The other 500 is shared 1 to 3, giving 125 and
        // 375.
        Assert.Equal(new[] { 100f, 125f, 375f }, kids.Select(k => k.rect.height).ToArray());
        Assert.All(kids, k => Assert.Equal(300f, k.rect.width));
        // The first child sits at the top of the column, the next ones below it.
        Assert.Equal(600f - 100f, kids[0].GetScreenRect().y, 2);
        // The heights add up to 600, so the last child ends exactly at the bottom.
        Assert.Equal(0f, kids[2].GetScreenRect().y, 2);

        // With its share gone, the remaining flexible child gets the whole 500.
        kids[1].gameObject.SetActive(false); // inactive children leave the layout
        f.Step();
        Assert.Equal(500f, kids[2].rect.height, 2);
    }
}
