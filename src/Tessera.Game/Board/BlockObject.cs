using System.Numerics;

namespace Tessera.Game.Board;

/// <summary>
/// One block view: a board cell or a block of a tray piece. Its looks are child sprites (empty,
/// filled, dead, highlight, overlay) and an attached-item holder.
/// </summary>
public sealed class BlockObject : Behaviour
{
    public int cellId = -1;
    public BlockState state = BlockState.Empty;
    public int index;
    private readonly Item _item = new(ItemType.Block, 0);

    public SpriteRenderer? emptyLook;
    public SpriteRenderer? filledLook;
    public SpriteRenderer? deadLook;
    public SpriteRenderer? highlightLook;
    public SpriteRenderer? overlayLook;
    /// <summary>The colour-blind glyph: a small shape of the block's colour, over the filled look.</summary>
    public SpriteRenderer? glyphLook;

    /// <summary>Whether filled blocks carry their colour's glyph (a player setting).</summary>
    public static bool ShowGlyphs { get; set; }
    public AttachItemObject? AttachedObject;
    /// <summary>Filled pictures by colour index.</summary>
    public string[] filledSprites = [];
    /// <summary>Empty pictures: the normal look and the second look.</summary>
    public string[] EmptySprites = [];
    public string? colorfulSprite;

    private float _filledAlpha = 1f;
    private int _animVersion;
    private Routine? _placeAnim;

    /// <summary>Seconds of the settle a block plays when a piece lands on its cell.</summary>
    public const float PLACE_ANIM_TIME = 0.14f;

    /// <summary>The block's own item: type Block, sub type = colour.</summary>
    public Item OwnItem => _item;

    /// <summary>The tint of an empty cell in high contrast: near black, at least 3:1 against every block colour.</summary>
    public static readonly Color HighContrastEmpty = new(0.1f, 0.1f, 0.14f, 1f);
    /// <summary>The colour of the outline drawn round a filled block in high contrast.</summary>
    public static readonly Color OutlineColor = new(0.02f, 0.02f, 0.05f, 1f);
    /// <summary>How much larger than the block its outline is.</summary>
    public const float OUTLINE_SCALE = 1.16f;

    private SpriteRenderer? _outline;
    private bool _contrastApplied;

    /// <summary>The dark outline under the filled look (high contrast), or null before it was first needed.</summary>
    public SpriteRenderer? Outline => _outline;

    // High contrast follows the setting, live: dark empty cells, a dark outline round filled blocks.
    private void ApplyContrast()
    {
        var on = Comfort.HighContrast;
        if (emptyLook != null && (on || _contrastApplied)) emptyLook.Color = on ? HighContrastEmpty with { A = emptyLook.Color.A } : Color.White with { A = emptyLook.Color.A };
        _contrastApplied = on;
        var outline = on && filledLook != null && filledLook.Enabled && state != BlockState.Dead;
        if (outline && _outline == null)
        {
            var go = new GameObject("Outline", Transform);
            _outline = go.AddComponent<SpriteRenderer>();
        }
        if (_outline == null) return;
        _outline.Enabled = outline;
        if (!outline) return;
        _outline.Sprite = filledLook!.Sprite;
        _outline.Size = filledLook.Size * OUTLINE_SCALE;
        _outline.Transform.LocalPosition = filledLook.Transform.LocalPosition;
        _outline.SortingOrder = filledLook.SortingOrder - 1;
        _outline.Color = OutlineColor with { A = filledLook.Color.A };
    }

    // The glyph follows the filled look (shown, faded, fading out) and the colour, every frame.
    protected override void LateUpdate()
    {
        ApplyContrast();
        if (glyphLook == null) return;
        var show = ShowGlyphs && filledLook != null && filledLook.Enabled && state is not (BlockState.Colorfull or BlockState.Dead)
            && index >= 0 && index < filledSprites.Length;
        glyphLook.Enabled = show;
        if (!show) return;
        glyphLook.Sprite = SpriteIds.Glyph(index);
        glyphLook.Color = glyphLook.Color with { A = filledLook!.Color.A };
    }

    protected override void Start()
    {
        if (AttachedObject != null && AttachedObject.Item == null) AttachedObject.GameObject.SetActive(false);
    }

    /// <summary>Sets the state; with <paramref name="updateDisplay"/> redraws; without it only Empty also hides the item.</summary>
    public void SetState(BlockState newState, bool updateDisplay = true)
    {
        state = newState;
        _animVersion++;
        if (updateDisplay) UpdateUI();
        else if (newState == BlockState.Empty) HideItem();
    }

    public BlockState GetState() => state;

    /// <summary>Redraws the look of the current state.</summary>
    public void UpdateUI()
    {
        var filled = state != BlockState.Empty;
        if (filledLook != null)
        {
            filledLook.Enabled = filled;
            if (state == BlockState.Colorfull && colorfulSprite != null) filledLook.Sprite = colorfulSprite;
            else ApplyFilledSprite();
            _filledAlpha = state == BlockState.TestFill ? 0.5f : 1f;
            filledLook.Color = filledLook.Color with { A = _filledAlpha };
        }
        if (deadLook != null)
        {
            deadLook.Enabled = state == BlockState.Dead;
            deadLook.Color = deadLook.Color with { A = 1f };
        }
        if (highlightLook != null) highlightLook.Enabled = false;
        if (!filled) HideItem();
    }

    private void HideItem()
    {
        if (AttachedObject != null && AttachedObject.GameObject.ActiveSelf)
        {
            AttachedObject.Item = null;
        }
    }

    private void ApplyFilledSprite()
    {
        if (filledLook == null || index < 0 || index >= filledSprites.Length) return;
        filledLook.Sprite = filledSprites[index];
        if (deadLook != null) deadLook.Sprite = filledSprites[index];
    }

    /// <summary>Sets the colour index (no change for a negative one), the own item's sub type and the filled picture.</summary>
    public void SetIndex(int colour)
    {
        if (colour < 0) return;
        index = colour;
        _item.SubType = colour;
        ApplyFilledSprite();
    }

    public int GetIndex() => index;
    public int GetBlockIndex() => index;
    public int GetCellId() => cellId;
    public void SetCellId(int cid) => cellId = cid;
    public BoardCell GetBoardCell() => BoardCell.Parse(cellId);

    /// <summary>The attached item while its view is shown, else null.</summary>
    public Item? AttachedItem => AttachedObject != null && AttachedObject.IsShown ? AttachedObject.Item : null;

    public AttachItemObject? AttachObject => AttachedObject;

    /// <summary>Attaches an item (null removes it).</summary>
    public void AddAttachItem(Item? item)
    {
        if (AttachedObject == null) return;
        AttachedObject.Item = item;
    }

    /// <summary>Chooses empty picture <paramref name="i"/> when it exists.</summary>
    public void SetEmptyBlockIndex(int i)
    {
        if (emptyLook != null && i >= 0 && i < EmptySprites.Length) emptyLook.Sprite = EmptySprites[i];
    }

    public void SetBlockHighlight(bool on)
    {
        if (highlightLook != null) highlightLook.Enabled = on;
    }

    /// <summary>Raises the drawing order of every picture by <paramref name="n"/>.</summary>
    public void AddZOrder(int n)
    {
        foreach (var sr in GameObject.GetComponentsInChildren<SpriteRenderer>(true)) sr.SortingOrder += n;
        foreach (var t in GameObject.GetComponentsInChildren<WorldText>(true)) t.SortingOrder += n;
    }

    /// <summary>State Empty, scale 0, then grows to <paramref name="scale"/> in <paramref name="time"/> s after <paramref name="delay"/> s.</summary>
    public void DoAppearAnim(float scale, float time, float delay, Action? callback = null)
    {
        SetState(BlockState.Empty);
        Transform.LocalScale = new Vector3(0, 0, 1);
        if (!GameObject.ActiveInHierarchy) { Transform.LocalScale = new Vector3(scale, scale, 1); callback?.Invoke(); return; }
        StartCoroutine(ViewAnim.Scale(Transform, scale, time, callback, ViewAnim.OutBack, delay, 0f));
    }

    /// <summary>A piece landed here: the block settles from a little smaller back to <paramref name="scale"/> with a slight overshoot.</summary>
    public void DoPlaceAnim(float scale)
    {
        if (!GameObject.ActiveInHierarchy) return;
        StopCoroutine(_placeAnim);
        _placeAnim = StartCoroutine(ViewAnim.Scale(Transform, scale, PLACE_ANIM_TIME, null, ViewAnim.OutBack, 0f, scale * 0.8f));
    }

    /// <summary>State Dead; the dead look fades in over <paramref name="time"/> s after <paramref name="delay"/> s.</summary>
    public void DoDeadAnim(float time, float delay, Action? callback = null)
    {
        SetState(BlockState.Dead, false);
        if (time <= 0 || !GameObject.ActiveInHierarchy || deadLook == null)
        {
            UpdateUI();
            callback?.Invoke();
            return;
        }
        deadLook.Enabled = true;
        deadLook.Color = deadLook.Color with { A = 0f };
        var version = _animVersion;
        StartCoroutine(ViewAnim.Fade(deadLook, 0f, 1f, time, () =>
        {
            if (version == _animVersion)
            {
                HideItem();
                UpdateUI();
            }
            callback?.Invoke();
        }, delay));
    }

    /// <summary>
    /// State Empty; the filled look fades out over <paramref name="time"/> s. A view that is filled
    /// again before the fade ends keeps its new look (the fade never hides a refilled block).
    /// </summary>
    public void DoEmptyAnim(float time)
    {
        SetState(BlockState.Empty, false);
        if (deadLook != null) deadLook.Enabled = false;
        if (time <= 0 || filledLook == null || !GameObject.ActiveInHierarchy)
        {
            UpdateUI();
            return;
        }
        var version = _animVersion;
        filledLook.Enabled = true;
        StartCoroutine(ViewAnim.Run(time, p =>
        {
            if (version != _animVersion) return;
            filledLook.Color = filledLook.Color with { A = 1f - p };
        }, ViewAnim.Linear, 0f, () =>
        {
            if (version != _animVersion) return;
            filledLook.Enabled = false;
            filledLook.Color = filledLook.Color with { A = 1f };
        }));
    }

    /// <summary>Restarts the clear flash: a short bright pulse of the highlight look.</summary>
    public void DoAnimClearFill()
    {
        // Reduced motion: no flash.
        if (highlightLook == null || !GameObject.ActiveInHierarchy || Motion.Reduced) return;
        var hl = highlightLook;
        hl.Enabled = true;
        StartCoroutine(ViewAnim.Fade(hl, 0.9f, 0f, 0.25f, () => { hl.Enabled = false; hl.Color = hl.Color with { A = 1f }; }));
    }
}
