/*
 * Builds small scenes and checks what RenderList.Build collects from them: world items in
 * list.World and canvas graphics in list.UI. Each test sets up its objects first and calls Build
 * last, then reads the two lists. The world comes from the base class, whose 1080 × 1920 screen
 * and scale 1 canvas make the expected UI numbers whole pixels.
 */
using System.Numerics;

namespace Tessera.Runtime.Tests.UI;

[Collection("World")]
public sealed class RenderListTests : UITestBase
{
    /// <summary>
    /// Uses the id both as object name and as sprite, so a test can recognise an item in the list
    /// by its sprite. Without a parent the object is a root of the world.
    /// </summary>
    private static SpriteRenderer Sprite(string id, int order, Transform? parent = null)
    {
        var sr = new GameObject(id, parent).AddComponent<SpriteRenderer>();
        sr.Sprite = id;
        sr.SortingOrder = order;
        return sr;
    }

    [Fact]
    public void World_items_sort_by_order_with_ties_in_hierarchy_order_and_skip_hidden_ones()
    {
        var board = new GameObject("Board");
        Sprite("cell_a", 0, board.Transform);
        Sprite("block", 5, board.Transform);
        Sprite("cell_b", 0, board.Transform);
        Sprite("background", -100);
        // Three ways to be left out: an inactive object, a disabled renderer and a colour with
        // zero alpha. Their order of 1 would put them between the cells and the text if one
        // slipped through.
        Sprite("hidden", 1).GameObject.SetActive(false);
        Sprite("disabled", 1).Enabled = false;
        Sprite("faded", 1).Color = Color.White.WithAlpha(0);
        var text = new GameObject("Text").AddComponent<WorldText>();
        text.Text = "+10";
        text.SortingOrder = 3;

        var list = new RenderList();
        list.Build(World);
        // The orders run -100, 0, 0, 3, 5. cell_b was created after block but still comes before
        // it, and the tie at 0 falls back to hierarchy order. The text has no sprite, so its Text
        // stands in for it.
        Assert.Equal(new[] { "background", "cell_a", "cell_b", "+10", "block" },
            list.World.Select(i => i.Sprite ?? i.Text).ToArray());
    }

    [Fact]
    public void World_items_carry_world_position_rotation_and_scaled_size()
    {
        var parent = new GameObject("Parent");
        parent.Transform.LocalPosition = new Vector3(2, 1, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var sr = Sprite("block", 0, parent.Transform);
        sr.Transform.LocalPosition = new Vector3(1, 0, 0);
        sr.Transform.LocalRotationZ = 30;
        sr.Size = new Vector2(1.1f, 1.1f);
        var list = new RenderList();
        list.Build(World);
        var item = Assert.Single(list.World);
        // The child's offset is scaled by the parent before the parent's position is added: x = 2
        // + 2 × 1 = 4, y = 1 + 2 × 0 = 1. The size doubles likewise, 1.1 × 2 = 2.2.
        Assert.Equal(new Vector2(4, 1), item.Position);
        Assert.Equal(30, item.RotationZ);
        Assert.Equal(new Vector2(2.2f, 2.2f), item.Size);
    }

    [Fact]
    public void UI_comes_in_canvas_then_hierarchy_order_with_group_alpha_and_button_tint()
    {
        var panel = Rect("Panel", Canvas.Transform, new(0.5f, 0.5f), new(600, 400), Vector2.Zero);
        var panelImage = panel.GameObject.AddComponent<Image>();
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var (button, buttonImage) = MakeButton("Ok", panel.Transform, Vector2.Zero, new(200, 100));
        button.Interactable = false;
        var label = new GameObject("Label", button.Transform).AddComponent<Text>();
        label.Value = "OK";
        var top = new GameObject("Top").AddComponent<Canvas>();
        top.SortingOrder = 5;
        var toast = Rect("Toast", top.Transform, new(0.5f, 0.5f), new(100, 100), Vector2.Zero).GameObject.AddComponent<Image>();
        Sprite("world", 0);

        var list = new RenderList();
        list.Build(World);
        Assert.Equal(new Behaviour[] { panelImage, buttonImage, label, toast }, list.UI.Select(u => u.Element.Graphic).ToArray());
        // The group sits on the panel, so its 0.5 reaches the panel's own image and the graphics
        // below it. The button's image also takes the disabled tint, multiplied with the group's
        // alpha, while the label takes the group's alpha alone.
        Assert.Equal(0.5f, list.UI[0].Color.A, 4);
        Assert.Equal(button.DisabledTint.A * 0.5f, list.UI[1].Color.A, 4);
        Assert.Equal(0.5f, list.UI[2].Color.A, 4);
        // The centre of the screen is (540, 960), and half of 200 × 100 is taken off it: 540 - 100
        // = 440 and 960 - 50 = 910.
        Assert.Equal(new UIRect(440, 910, 200, 100), list.UI[1].Element.Rect);
        Assert.Equal("world", Assert.Single(list.World).Sprite); // the canvases are not world items
    }
}
