/*
 * Checks where layout groups put their children and how large they make them. Panel and Child
 * build the tree, then most tests call LayoutRebuilder.ForceRebuildLayoutImmediate to get the
 * result without stepping a frame. Positions are measured from world corners and compared with
 * sums worked out by hand. The last test steps the host instead, to show that layouts also run as
 * part of a frame.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests;

public sealed class UILayoutTests : UIFixture
{
    RectTransform Panel(Vector2 size)
    {
        var canvas = MakeCanvas();
        return MakeRect("Panel", canvas.transform, Vector2.zero, size);
    }

    /// <summary>
    /// A negative value means the height is not set. When both are negative no LayoutElement is
    /// added, and the child has only its own rect size to offer.
    /// </summary>
    static RectTransform Child(RectTransform parent, string name, Vector2 size, float preferredH = -1f, float flexibleH = -1f)
    {
        var rt = MakeRect(name, parent, Vector2.zero, size);
        if (preferredH >= 0f || flexibleH >= 0f)
        {
            var le = rt.gameObject.AddComponent<LayoutElement>();
            le.preferredHeight = preferredH;
            le.flexibleHeight = flexibleH;
        }
        return rt;
    }

    /// <summary>Top edge of a child measured down from the top of its parent, and its height.</summary>
    static (float top, float height) Vertical(RectTransform parent, RectTransform child)
    {
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        var pc = new Vector3[4];
        parent.GetWorldCorners(pc);
        // Corner 0 is the bottom left and corner 1 the top left. World y points up, so subtracting
        // the child's top from the parent's gives a distance downwards.
        return (pc[1].y - corners[1].y, corners[1].y - corners[0].y);
    }

    /// <summary>
    /// The children and the gap take 40 + 5 + 60 = 105 of the 180 inside the padding, leaving 75.
    /// Upper starts at 10, lower at 10 + 75 = 85 and middle at 10 + 37.5 = 47.5. The second child
    /// is always 45 further down.
    /// </summary>
    public static TheoryData<TextAnchor, bool, float[], float[]> VerticalCases => new()
    {
        // alignment, control child height, expected tops, expected heights (children ask 40 and 60; panel 200 high, padding 10, spacing 5)
        { TextAnchor.UpperLeft, false, new[] { 10f, 55f }, new[] { 40f, 60f } },
        { TextAnchor.LowerLeft, false, new[] { 85f, 130f }, new[] { 40f, 60f } },
        { TextAnchor.MiddleCenter, false, new[] { 47.5f, 92.5f }, new[] { 40f, 60f } },
        { TextAnchor.UpperLeft, true, new[] { 10f, 55f }, new[] { 40f, 60f } },
    };

    [Theory]
    [MemberData(nameof(VerticalCases))]
    public void A_column_stacks_children_with_padding_spacing_and_alignment(TextAnchor alignment, bool control, float[] tops, float[] heights)
    {
        var panel = Panel(new Vector2(300f, 200f));
        var group = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 10, 10, 10);
        group.spacing = 5f;
        group.childAlignment = alignment;
        group.childControlHeight = control;
        group.childForceExpandHeight = false;
        group.childControlWidth = true;
        // When the group controls height, the 40 and 60 come from preferred heights; otherwise
        // they come from the rect sizes. Both routes must give the same column.
        var a = Child(panel, "A", new Vector2(50f, 40f), control ? 40f : -1f);
        var b = Child(panel, "B", new Vector2(50f, 60f), control ? 60f : -1f);

        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);

        var (ta, ha) = Vertical(panel, a);
        var (tb, hb) = Vertical(panel, b);
        AssertNear(tops[0], ta); AssertNear(heights[0], ha);
        AssertNear(tops[1], tb); AssertNear(heights[1], hb);
        AssertNear(280f, a.rect.width); // width controlled: panel less padding
    }

    /// <summary>
    /// The fixed child takes 50 of 200, and the 150 left over is shared 1 to 3: 37.5 and 112.5. The
    /// last child starts at 50 + 37.5 = 87.5, which also shows that the hidden and ignored ones
    /// used no space.
    /// </summary>
    [Fact]
    public void Flexible_children_share_the_space_left_and_inactive_or_ignored_ones_take_none()
    {
        var panel = Panel(new Vector2(300f, 200f));
        var group = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        // With force expand on, the fixed child would claim a share of the spare height as well.
        group.childForceExpandHeight = false;
        var fixedOne = Child(panel, "Fixed", new Vector2(10f, 10f), 50f);
        var flex1 = Child(panel, "Flex1", new Vector2(10f, 10f), 0f, 1f);
        var flex3 = Child(panel, "Flex3", new Vector2(10f, 10f), 0f, 3f);
        Child(panel, "Hidden", new Vector2(10f, 10f), 100f).gameObject.SetActive(false);
        Child(panel, "Ignored", new Vector2(10f, 10f)).gameObject.AddComponent<LayoutElement>().ignoreLayout = true;

        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);

        AssertNear(50f, fixedOne.rect.height);
        AssertNear(37.5f, flex1.rect.height);
        AssertNear(112.5f, flex3.rect.height);
        AssertNear(87.5f, Vertical(panel, flex3).top);
    }

    /// <summary>
    /// After the gap, 310 - 10 = 300 is left, so each child gets 150 although its rect asks for 10.
    /// Their positions differ by one width plus the gap, 160.
    /// </summary>
    [Fact]
    public void A_row_with_force_expand_splits_the_width()
    {
        var panel = Panel(new Vector2(310f, 50f));
        var group = panel.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 10f;
        var a = Child(panel, "A", new Vector2(10f, 10f));
        var b = Child(panel, "B", new Vector2(10f, 10f));
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
        AssertNear(150f, a.rect.width);
        AssertNear(150f, b.rect.width);
        AssertNear(160f, b.localPosition.x - a.localPosition.x);
    }

    /// <summary>
    /// With a known column count the cell is (index % columns, index / columns): index 4 in three
    /// columns is (1, 1). In the flexible case two cells need 210 of the 250 and three would need
    /// 320, so there are two columns and index 5 is (1, 2).
    /// </summary>
    public static TheoryData<GridLayoutGroup.Constraint, int, int, Vector2> GridCases => new()
    {
        // constraint, count, child index -> expected (column, row)
        { GridLayoutGroup.Constraint.FixedColumnCount, 3, 4, new(1f, 1f) },
        { GridLayoutGroup.Constraint.FixedColumnCount, 3, 2, new(2f, 0f) },
        { GridLayoutGroup.Constraint.FixedRowCount, 2, 4, new(1f, 1f) }, // two rows of six: three a row
        { GridLayoutGroup.Constraint.Flexible, 0, 5, new(1f, 2f) }, // 250 wide fits two 100-wide cells with 10 spacing
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void A_grid_puts_cells_in_rows_by_its_constraint(GridLayoutGroup.Constraint constraint, int count, int index, Vector2 expectedCell)
    {
        var panel = Panel(new Vector2(250f, 400f));
        var grid = panel.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100f, 50f);
        grid.spacing = new Vector2(10f, 5f);
        grid.constraint = constraint;
        // The flexible case passes 0 because it has no fixed count, so the property is left alone.
        if (count > 0) grid.constraintCount = count;
        var kids = new List<RectTransform>();
        for (int i = 0; i < 6; i++) kids.Add(Child(panel, "C" + i, new Vector2(1f, 1f)));

        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);

        var k = kids[index];
        // The children are created 1 x 1, so this size can only come from the grid's cellSize.
        Assert.Equal(new Vector2(100f, 50f), k.rect.size);
        var corners = new Vector3[4];
        k.GetWorldCorners(corners);
        var pc = new Vector3[4];
        panel.GetWorldCorners(pc);
        // Cells start at the top-left corner (the grid block is aligned to the upper left).
        AssertNear(expectedCell.x * 110f, corners[1].x - pc[1].x);
        // One step is the cell plus its spacing: 100 + 10 = 110 across and 50 + 5 = 55 down. Rows
        // are counted downwards, so the subtraction is the other way round from x.
        AssertNear(expectedCell.y * 55f, pc[1].y - corners[1].y);
    }

    /// <summary>
    /// The list starts with no height and gets all of it from the fitter. Three rows need 3 x 30 +
    /// 2 x 4 = 98, and a fourth makes it 4 x 30 + 3 x 4 = 132.
    /// </summary>
    [Fact]
    public void A_fitted_list_grows_with_its_rows_and_layouts_also_run_each_frame()
    {
        var canvas = MakeCanvas();
        var list = MakeRect("List", canvas.transform, Vector2.zero, new Vector2(200f, 0f));
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 4f;
        group.childForceExpandHeight = false;
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) Child(list, "Row" + i, new Vector2(10f, 10f), 30f);

        host.Step();
        AssertNear(98f, list.rect.height);

        Child(list, "Row3", new Vector2(10f, 10f), 30f);
        // No rebuild is requested after adding the row; a plain step has to notice it and resize
        // the list.
        host.Step();
        AssertNear(132f, list.rect.height);
    }
}
