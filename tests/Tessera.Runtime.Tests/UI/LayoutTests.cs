using System.Numerics;

namespace Tessera.Runtime.Tests.UI;

[Collection("World")]
public sealed class LayoutTests : UITestBase
{
    [Theory]
    // screen w, h, match, expected scale
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1440, 1920, 0.5f, 1f)]     // 3:4, stretched wider: the stretch is room, nothing grows
    [InlineData(1080, 2520, 0.5f, 1f)]     // 9:21, stretched taller
    [InlineData(2520, 1080, 0.5f, 1f)]     // 21:9 landscape
    [InlineData(1080, 1080, 0f, 0.5625f)]  // square: its 9:16 area is 607.5 × 1080, whatever is matched
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(0, 960, 0.5f, 0f)]         // minimised
    public void Canvas_scale_follows_the_screens_design_shaped_area(float w, float h, float match, float expected)
    {
        UIScreen.Set(w, h);
        Canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, Canvas.ScaleFactor, 4);
    }

    /// <summary>
    /// Size is the anchor span plus sizeDelta, and the pivot is placed at the anchor point plus the
    /// position. Bottom bar: 1080 - 40 = 1040 wide, centred at 540, so x is 540 - 520 = 20. Right
    /// edge: the pivot sits at 1080 - 10 = 1070 and is the rect's right side, so x is 970.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPos, sizeDelta -> x, y, w, h (screen 1080 x 1920, scale 1)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 440, 910, 200, 100)]
    [InlineData(0.5f, 1f, 0.5f, 1f, 0.5f, 1f, 0, -50, 200, 100, 440, 1770, 200, 100)]   // top centre, 50 below the top
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10, 20, 30, 40, 10, 20, 30, 40)]                 // bottom-left corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, 0, 0, 0, 0, 1080, 1920)]               // stretch
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0, 0, -40, 120, 20, 0, 1040, 120)]             // bottom bar with 20 margins
    [InlineData(1f, 0.5f, 1f, 0.5f, 1f, 0.5f, -10, 0, 100, 100, 970, 910, 100, 100)]      // right edge, pivot right
    public void Rect_resolves_from_anchors_pivot_position_and_size(
        float aminX, float aminY, float amaxX, float amaxY, float pivX, float pivY,
        float posX, float posY, float sdX, float sdY, float x, float y, float w, float h)
    {
        var rt = new GameObject("E", Canvas.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = new(aminX, aminY);
        rt.AnchorMax = new(amaxX, amaxY);
        rt.Pivot = new(pivX, pivY);
        rt.AnchoredPosition = new(posX, posY);
        rt.SizeDelta = new(sdX, sdY);
        Assert.Equal(new UIRect(x, y, w, h), rt.GetScreenRect());
    }

    [Fact]
    public void Nested_rect_on_a_half_size_screen_scales_offsets_and_follows_parent_scale()
    {
        UIScreen.Set(540, 960);
        // The offset of 100 counts in canvas units, so at scale 0.5 the centre moves 50 px, from
        // 270 to 320.
        var panel = Rect("Panel", Canvas.Transform, new(0.5f, 0.5f), new(400, 200), new(100, 0));
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = Rect("Child", panel.Transform, new(0f, 0f), new(50, 50), new(10, 10));
        // Panel: 200 x 100 px around (320, 480), doubled about its centre -> 400 x 200 from (120, 380).
        Assert.Equal(new UIRect(120, 380, 400, 200), panel.GetScreenRect());
        // Child, pivot bottom-left: offsets and size scale by 0.5 (canvas) x 2 (panel) = 1 px per canvas px.
        Assert.Equal(new UIRect(130, 390, 50, 50), child.GetScreenRect());
        // Size stays in canvas units, untouched by the screen scale or the panel's own doubling.
        Assert.Equal(new Vector2(400, 200), panel.Size);
        // The point is 25 px right of and above the child's corner at (130, 390), and one pixel
        // equals one unit here.
        Assert.Equal(new Vector2(25, 25), child.ScreenPointToLocal(new Vector2(155, 415)));
    }

    [Fact]
    public void Grid_places_children_in_rows_of_the_column_count_skipping_inactive()
    {
        // The width fits three columns exactly: 3 x 100 plus two gaps of 20 is 340.
        var grid = Rect("Grid", Canvas.Transform, new(0.5f, 0.5f), new(340, 400), Vector2.Zero);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.ColumnCount = 3;
        layout.CellSize = new(100, 100);
        layout.Spacing = new(20, 10);
        // The third component insets the top: the first row's y is 1160 - 5 - 100 = 1055, and the
        // next is 1055 - 10 - 100 = 945.
        layout.Padding = new Vector4(0, 0, 5, 0);
        var cells = Enumerable.Range(0, 6).Select(i => new GameObject($"C{i}", grid.Transform).AddComponent<RectTransform>()).ToList();
        // An inactive child takes no slot, so C2 moves into the second column at 370 + 120 = 490.
        cells[1].GameObject.SetActive(false);
        layout.Apply();

        // Grid spans x 370..710, top at y 1160. Active order: C0 C2 C3 | C4 C5.
        Assert.Equal(new UIRect(370, 1055, 100, 100), cells[0].GetScreenRect());
        Assert.Equal(new UIRect(490, 1055, 100, 100), cells[2].GetScreenRect());
        Assert.Equal(new UIRect(610, 1055, 100, 100), cells[3].GetScreenRect());
        Assert.Equal(new UIRect(370, 945, 100, 100), cells[4].GetScreenRect());
        Assert.Equal(new UIRect(490, 945, 100, 100), cells[5].GetScreenRect());
    }

    [Fact]
    public void Grid_centres_a_short_last_row_block_when_aligned_upper_centre()
    {
        var grid = Rect("Grid", Canvas.Transform, new(0.5f, 0.5f), new(500, 300), Vector2.Zero);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.ColumnCount = 4;
        layout.CellSize = new(100, 100);
        // Centring must use the two columns in use, not all four; a block of four would be 400
        // wide and start at 340 instead of 440.
        layout.ChildAlignment = GridAlignment.UpperCenter;
        var a = new GameObject("A", grid.Transform).AddComponent<RectTransform>();
        var b = new GameObject("B", grid.Transform).AddComponent<RectTransform>();
        layout.Apply();
        // Two cells, 200 wide, centred in 500: start 150 in from the grid's left (290).
        Assert.Equal(440, a.GetScreenRect().X);
        Assert.Equal(540, b.GetScreenRect().X);
    }

    [Fact]
    public void Safe_area_sets_anchors_and_ignores_an_empty_screen()
    {
        var rt = new GameObject("Safe", Canvas.Transform).AddComponent<RectTransform>();
        var safe = rt.GameObject.AddComponent<SafeArea>();
        // Insets of 100 at the bottom and top of a 2000 px screen become anchors 100 / 2000 = 0.05
        // and 1900 / 2000 = 0.95.
        UIScreen.Set(1000, 2000, new UIRect(0, 100, 1000, 1800));
        Assert.True(safe.Apply());
        Assert.Equal(new Vector2(0, 0.05f), rt.AnchorMin);
        Assert.Equal(new Vector2(1, 0.95f), rt.AnchorMax);
        // The rect must match the safe area exactly, so no leftover offset or size may be added to
        // the anchors.
        Assert.Equal(new UIRect(0, 100, 1000, 1800), rt.GetScreenRect());

        UIScreen.Set(0, 0);
        // A zero-sized screen has no valid ratio, so the call reports false and the earlier
        // anchors must stay as they were.
        Assert.False(safe.Apply());
        Assert.Equal(new Vector2(0, 0.05f), rt.AnchorMin);
        Assert.Equal(new Vector2(1, 0.95f), rt.AnchorMax);
        World.Tick(0.016f); // LateUpdate on an empty screen must not throw or produce NaN
        Assert.False(float.IsNaN(rt.AnchorMin.X) || float.IsNaN(rt.AnchorMax.Y));
    }
}
