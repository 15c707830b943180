/*
 * Builds the object tree behind one block and wires it to a BlockObject, which then drives it.
 * Build makes a root, stacks the look sprites under it, adds a holder with the three item views,
 * and hands their references to the BlockObject last. Only the empty look starts visible, which
 * matches that component's initial state of Empty. Square and Hexa wrap Build as templates that
 * differ only in the shape flag, which selects sizes and pictures.
 */
using System.Numerics;

namespace Tessera.Game.Board;

/// <summary>
/// Builds block views (board cells and piece blocks) for the square and the hexagonal cell shape.
/// Square cells are 1.1 world units; hexagons are pointy-top, 1.2 wide and 1.4 high, placed 0.6
/// apart across the doubled columns and 1.05 between rows.
/// </summary>
public static class BlockViewTemplate
{
    public static readonly Vector2 SquareSize = new(1.1f, 1.1f);
    public static readonly Vector2 HexSize = new(1.2f, 1.4f);

    public static ObjectTemplate Square { get; } = new("BlockView/Square", p => Build(p, false));
    public static ObjectTemplate Hexa { get; } = new("BlockView/Hexa", p => Build(p, true));

    /// <summary>Dark tint of the dead look, drawn over the block in its own colour.</summary>
    public static readonly Color DeadTint = new(0.28f, 0.29f, 0.36f, 1f);

    public static GameObject Build(Transform? parent, bool hexa)
    {
        var size = hexa ? HexSize : SquareSize;
        var go = new GameObject("Block", parent);
        // Adds one child sprite under the root. The order argument alone sets the stacking, and
        // AddZOrder later shifts every picture by the same amount, so these relative orders must
        // stay distinct where looks overlap.
        SpriteRenderer Look(string name, string? sprite, int order, Vector2 sz)
        {
            var child = new GameObject(name, go.Transform);
            var sr = child.AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            sr.SortingOrder = order;
            sr.Size = sz;
            return sr;
        }
        var empty = Look("Empty", hexa ? SpriteIds.CELL_HEX_EMPTY : SpriteIds.CELL_SQUARE_EMPTY, 1, size);
        // Both looks start with colour 0, the default index of BlockObject; SetIndex later swaps
        // the two pictures together, so the dead tint lies over the matching colour.
        var filled = Look("Filled", SpriteIds.Block(hexa, 0), 2, size);
        var dead = Look("Dead", SpriteIds.Block(hexa, 0), 3, size);
        dead.Color = DeadTint;
        // The glow reaches past the cell edge: 1.1 * 1.25 = 1.375 units for a square. The 0.85
        // alpha below holds until a clear flash ends, which resets it to 1.
        var highlightLook = Look("Highlight", SpriteIds.FX_GLOW, 4, size * 1.25f);
        highlightLook.Color = new Color(1f, 1f, 1f, 0.85f);
        var glyph = Look("Glyph", SpriteIds.Glyph(0), 5, size * 0.42f);
        // Only a starting value: BlockObject.LateUpdate decides each frame whether the glyph
        // shows.
        glyph.Enabled = false;
        var overlay = Look("Overlay", hexa ? SpriteIds.CELL_HEX_OVERLAY : SpriteIds.CELL_SQUARE_OVERLAY, 6, size);
        overlay.Enabled = false;
        filled.Enabled = false;
        dead.Enabled = false;
        highlightLook.Enabled = false;

        var holder = new GameObject("AttachItem", go.Transform);
        var attach = holder.AddComponent<AttachItemObject>();
        var diamondGo = new GameObject("Diamond", holder.Transform);
        var diamond = diamondGo.AddComponent<DiamondAttachItem>();
        diamond.Renderer = diamondGo.AddComponent<SpriteRenderer>();
        // Items draw above the overlay at 6; the dynamite's warning ring at 8 and its count at 9
        // stay above the dynamite picture.
        diamond.Renderer.SortingOrder = 7;
        diamond.Renderer.Size = new Vector2(0.7f, 0.7f);
        var clockGo = new GameObject("Clock", holder.Transform);
        var clock = clockGo.AddComponent<ClockAttachItem>();
        clock.Renderer = clockGo.AddComponent<SpriteRenderer>();
        clock.Renderer.SortingOrder = 7;
        clock.Renderer.Size = new Vector2(0.75f, 0.75f);
        var dynGo = new GameObject("Dynamite", holder.Transform);
        var dynSprite = dynGo.AddComponent<SpriteRenderer>();
        dynSprite.Sprite = SpriteIds.ITEM_BOMB;
        dynSprite.SortingOrder = 7;
        dynSprite.Size = new Vector2(0.8f, 0.8f);
        var dyn = dynGo.AddComponent<DynamiteAttachItem>();
        var countGo = new GameObject("Count", dynGo.Transform);
        var count = countGo.AddComponent<WorldText>();
        count.FontSize = 0.45f;
        count.SortingOrder = 9;
        count.Color = Color.White;
        count.Outline = new Color(0.2f, 0.05f, 0.05f, 1f);
        dyn._countText = count;
        var alert = new GameObject("Warning", dynGo.Transform);
        var ring = alert.AddComponent<SpriteRenderer>();
        ring.Sprite = SpriteIds.ITEM_BOMB_WARNING;
        ring.SortingOrder = 8;
        // The ring takes the cell's size, so it follows the shape, while the item pictures keep
        // fixed sizes.
        ring.Size = size;
        ring.Color = new Color(1f, 0.25f, 0.2f, 0.9f);
        alert.AddComponent<WarningPulse>().ring = ring;
        alert.SetActive(false);
        dyn.AlertAnimator = alert;
        attach.DiamondItem = diamond;
        attach.ClockAttachItem = clock;
        attach.DynamiteItem = dyn;
        diamondGo.SetActive(false);
        clockGo.SetActive(false);
        dynGo.SetActive(false);
        // The holder starts inactive as well, so activating one item view alone shows nothing
        // until the holder is active.
        holder.SetActive(false);

        var view = go.AddComponent<BlockObject>();
        view.emptyLook = empty;
        view.filledLook = filled;
        view.deadLook = dead;
        view.highlightLook = highlightLook;
        view.overlayLook = overlay;
        view.glyphLook = glyph;
        view.AttachedObject = attach;
        // Position in this array is the colour index. BlockObject ignores an index outside it: the
        // filled picture stays as it was and the glyph is hidden.
        view.filledSprites = Enumerable.Range(0, GameManager.BLOCK_COLOR_COUNT).Select(c => SpriteIds.Block(hexa, c)).ToArray();
        // Order matters: SetEmptyBlockIndex picks by position, 0 for the normal look and 1 for the
        // second.
        view.EmptySprites = hexa ? [SpriteIds.CELL_HEX_EMPTY, SpriteIds.CELL_HEX_EMPTY2] : [SpriteIds.CELL_SQUARE_EMPTY, SpriteIds.CELL_SQUARE_EMPTY2];
        view.colorfulSprite = hexa ? SpriteIds.CELL_HEX_COLORFUL : SpriteIds.CELL_SQUARE_COLORFUL;
        return go;
    }
}
