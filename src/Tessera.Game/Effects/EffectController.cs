using System.Globalization;
using System.Numerics;

namespace Tessera.Game.Effects;

/// <summary>
/// The play screen's effects and their pools: block breaks, combo/score/praise texts, loot flights
/// and explosions. Every pooled object is reset, placed, played and handed back when it finishes.
/// Looks: shards in the block colour over 0.45 s; texts pop, rise 0.8 units and fade over 0.9 s;
/// loot flies on an arc in 0.6 s.
/// </summary>
public sealed class EffectController : Behaviour
{
    /// <summary>Drawing order of effects: above the board (0–10) and the lifted piece (100–110).</summary>
    public const int EFFECT_ORDER = 200;
    /// <summary>Seconds a loot icon flies.</summary>
    public const float LOOT_FLIGHT_TIME = 0.6f;

    public EffectPool<GemBreakable> gemBreakPool = null!;
    public EffectPool<ComboTextVFX> comboTextPool = null!;
    public EffectPool<ComboTextVFX> scoreTextPool = null!;
    public EffectPool<ComboTextVFX> comboTextVFXPool = null!;
    /// <summary>One-line rule hints over the board: small, slow, in the ink colour.</summary>
    public EffectPool<ComboTextVFX> hintTextPool = null!;
    public EffectPool<LootFlight> LootPool = null!;
    public EffectPool<GemBreakable> DynamiteExplodePool = null!;
    public GemBreakable? BombExplodeAnimation;
    /// <summary>The new-best confetti (one object, moved and replayed); set by the play screen's template.</summary>
    public ConfettiNewRecord? confettiNewRecord;

    /// <summary>Praise words by picture index: 0–2 praise, 3 the start text.</summary>
    public static readonly string[] PraiseTexts = ["Good!", "Great!", "Amazing!", "Let's start!"];

    /// <summary>Texts shown so far (tests and diagnostics read the last ones).</summary>
    public List<string> ShownTexts { get; } = new();

    protected override void Awake()
    {
        gemBreakPool = new EffectPool<GemBreakable>(() => BuildBurst<GemBreakable>("GemBreak", 6, 0.22f), 8);
        comboTextPool = new EffectPool<ComboTextVFX>(() => BuildText("Praise", 1.2f, new Color(1f, 0.95f, 0.6f)), 2);
        scoreTextPool = new EffectPool<ComboTextVFX>(() => BuildText("ScoreText", 0.8f, Color.White), 2);
        comboTextVFXPool = new EffectPool<ComboTextVFX>(() => BuildText("ComboText", 1.0f, new Color(0.55f, 0.9f, 1f)), 2);
        hintTextPool = new EffectPool<ComboTextVFX>(() =>
        {
            var hint = BuildText("HintText", 0.38f, new Color(0.96f, 0.95f, 0.92f));
            hint.duration = 2.6f;
            hint.rise = 0.25f;
            return hint;
        }, 1);
        LootPool = new EffectPool<LootFlight>(BuildLoot, 2);
        DynamiteExplodePool = new EffectPool<GemBreakable>(() => BuildBurst<GemBreakable>("DynamiteExplode", 14, 0.35f, 6f), 1);
    }

    private T BuildBurst<T>(string name, int shards, float size, float speed = 3.5f) where T : GemBreakable, new()
    {
        var go = new GameObject(name, Transform);
        var fx = go.AddComponent<T>();
        fx.speed = speed;
        for (var i = 0; i < shards; i++)
        {
            var s = new GameObject("Shard", go.Transform);
            var sr = s.AddComponent<SpriteRenderer>();
            sr.Sprite = SpriteIds.FX_SHARD;
            sr.Size = new Vector2(size, size);
            sr.SortingOrder = EFFECT_ORDER;
            fx.shards.Add(sr);
        }
        go.SetActive(false);
        return fx;
    }

    private ComboTextVFX BuildText(string name, float fontSize, Color color)
    {
        var go = new GameObject(name, Transform);
        var text = go.AddComponent<WorldText>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Outline = new Color(0.1f, 0.1f, 0.25f, 0.9f);
        text.SortingOrder = EFFECT_ORDER + 10;
        var vfx = go.AddComponent<ComboTextVFX>();
        vfx.text = text;
        go.SetActive(false);
        return vfx;
    }

    private LootFlight BuildLoot()
    {
        var go = new GameObject("Loot", Transform);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.SortingOrder = EFFECT_ORDER + 20;
        sr.Size = new Vector2(0.7f, 0.7f);
        var loot = go.AddComponent<LootFlight>();
        loot.icon = sr;
        go.SetActive(false);
        return loot;
    }

    /// <summary>
    /// Breaks each block after a delay growing with its distance from the line's first cell
    /// (0.03 s per cell, 0.015 s on a hexagonal board); <paramref name="callback"/> runs on the next frame.
    /// </summary>
    public void DoBreakAnimForLine(IReadOnlyList<BlockObject> blocks, IReadOnlyList<int> cells, int colour, Action? callback, bool noDelay, bool isHexa)
    {
        var firstRow = 1000;
        var firstCol = 1000;
        foreach (var cid in cells)
        {
            int r = cid / 100, c = cid % 100;
            if (c < firstCol || (c == firstCol && r < firstRow)) { firstRow = r; firstCol = c; }
        }
        var k = isHexa ? 0.015f : 0.03f;
        for (var i = 0; i < blocks.Count; i++)
        {
            var delay = 0f;
            if (!noDelay && i < cells.Count)
            {
                int dr = cells[i] / 100 - firstRow, dc = cells[i] % 100 - firstCol;
                delay = k * MathF.Sqrt(dr * dr + dc * dc);
            }
            DoBreakAnim(delay, blocks[i], colour).Forget("break animation");
        }
        if (callback != null) CallNextFrame(callback).Forget("break callback");
    }

    private static async Task CallNextFrame(Action callback)
    {
        await GameTask.NextFrame();
        callback();
    }

    /// <summary>
    /// After <paramref name="delay"/> s the block's filled look fades out in 0.1 s and a shard burst
    /// of the colour plays there. A block filled again in the meantime keeps its new look.
    /// </summary>
    public async Task DoBreakAnim(float delay, BlockObject block, int colour)
    {
        if (delay > 0) await GameTask.Delay((int)(delay * 1000));
        if (!block.Alive() || !this.Alive()) return;
        if (block.GetState() != BlockState.Empty) return;
        block.DoEmptyAnim(0.1f);
        block.DoAnimClearFill();
        var fx = gemBreakPool.Get();
        fx.Transform.Position = block.Transform.Position;
        fx.SetIndex(colour);
        fx.Reset();
        fx.DoPlay(() => gemBreakPool.Return(fx));
    }

    /// <summary>Combo text, then after 1 s praise and the score text, then <paramref name="addScoreCallback"/>.</summary>
    public async Task ShowComboTextForBlocks(IReadOnlyList<int> cells, Action? addScoreCallback, int score, int combo, GameController controller, bool showPraise)
    {
        if (combo <= 1 || cells.Count == 0)
        {
            addScoreCallback?.Invoke();
            return;
        }
        var avgRow = (float)cells.Average(c => c / 100);
        var avgCol = (float)cells.Average(c => c % 100);
        var position = controller.CellToWorld(avgRow, avgCol);
        ShowComboVFXText(position, combo);
        await GameTask.Delay(1000);
        if (!this.Alive()) { addScoreCallback?.Invoke(); return; }
        if (showPraise && combo > 3) ShowPraiseText(position + new Vector3(0, 1, 0), combo);
        ShowScoreText(position, score);
        addScoreCallback?.Invoke();
    }

    /// <summary>
    /// "Combo x" and the multiplier from combo 2 on, one unit above the position: the same number
    /// the combo badge of the top bar shows and the score multiplies by.
    /// </summary>
    public void ShowComboVFXText(Vector3 position, int combo)
    {
        var text = "Combo " + (combo >= 2 ? "x" + combo.ToString(CultureInfo.InvariantCulture) : "");
        PlayText(comboTextVFXPool, position + new Vector3(0, 1, 0), text);
    }

    /// <summary>"+{score}" at the position; it starts transparent and the animation shows it.</summary>
    public void ShowScoreText(Vector3 position, int score) =>
        PlayText(scoreTextPool, position, string.Format(CultureInfo.InvariantCulture, "+{0}", score));

    /// <summary>Praise picture combo − 2, kept within 0 to 2.</summary>
    public void ShowPraiseText(Vector3 position, int combo) =>
        PlayText(comboTextPool, position, PraiseTexts[Math.Clamp(combo - 2, 0, 2)]);

    /// <summary>A one-line hint at the position, read slowly; it starts transparent and the animation shows it.</summary>
    public void ShowHintText(Vector3 position, string text) => PlayText(hintTextPool, position, text);

    /// <summary>The start text at (0, 3, 0).</summary>
    public void ShowLetStartText() => PlayText(comboTextPool, new Vector3(0, 3, 0), PraiseTexts[3]);

    private void PlayText(EffectPool<ComboTextVFX> pool, Vector3 position, string value)
    {
        ShownTexts.Add(value);
        var vfx = pool.Get();
        vfx.Transform.Position = position;
        if (vfx.text != null)
        {
            vfx.text.Text = value;
            vfx.text.Color = vfx.text.Color with { A = 0f };
        }
        vfx.Completed = () => pool.Return(vfx);
        vfx.Play();
    }

    /// <summary>
    /// Flies the item's icon from the block to <paramref name="target"/> (a world point). A flight
    /// that cannot run (no block view, no target) completes at once, so the arrival is never lost.
    /// </summary>
    public void ShowLootItem(BlockObject? block, Item item, Vector3? target, Action? onFinished)
    {
        // Reduced motion: the loot arrives at once, nothing flies.
        if (!block.Alive() || target == null || !GameObject.ActiveInHierarchy || Motion.Reduced)
        {
            onFinished?.Invoke();
            return;
        }
        var entry = ItemManager.ItemSpriteOf(item, out var sprite);
        // A level's target views take their loot on the UI's curved flight.
        if (LootFlightLayer.Current is { } layer
            && layer.TryFly(block!.Transform.Position, item, sprite, entry?.Scale ?? Vector2.One, entry?.AllowRotate ?? true, () => onFinished?.Invoke()))
            return;
        var loot = LootPool.Get();
        loot.icon!.Sprite = sprite ?? SpriteIds.FX_DOT;
        var scale = entry?.Scale ?? Vector2.One;
        loot.Transform.LocalScale = new Vector3(scale.X, scale.Y, 1);
        loot.Fly(block!.Transform.Position, target.Value, LOOT_FLIGHT_TIME, entry?.AllowRotate ?? true, () =>
        {
            LootPool.Return(loot);
            onFinished?.Invoke();
        });
    }

    /// <summary>Plays the bomb booster's explosion at the position, then the callback.</summary>
    public void ShowBombExplodeAnimation(Vector3 position, Action? callback)
    {
        BombExplodeAnimation ??= BuildBurst<GemBreakable>("BombExplode", 16, 0.4f, 7f);
        BombExplodeAnimation.Transform.Position = position;
        BombExplodeAnimation.SetIndex(1);
        BombExplodeAnimation.DoPlay(callback);
    }

    /// <summary>Plays the new-best confetti at the position (a replay starts it again); nothing without one.</summary>
    public void ShowConfettiNewRecord(Vector3 position)
    {
        var fx = confettiNewRecord;
        if (fx == null || !fx.Alive()) return;
        fx.Transform.Position = position;
        fx.SetIndex(0);
        fx.Reset();
        fx.DoPlay(null);
    }

    /// <summary>Plays a dynamite explosion from its pool at the position.</summary>
    public void ShowDynamiteExplodeAtPosition(Vector3 position)
    {
        var fx = DynamiteExplodePool.Get();
        fx.Transform.Position = position;
        fx.SetIndex(1);
        fx.DoPlay(() => DynamiteExplodePool.Return(fx));
    }
}

/// <summary>A flying loot icon: an arc from a block to a target, spinning unless its item forbids it.</summary>
public sealed class LootFlight : Behaviour
{
    public SpriteRenderer? icon;

    public void Fly(Vector3 from, Vector3 to, float seconds, bool spin, Action arrived)
    {
        GameObject.SetActive(true);
        Transform.Position = from;
        Transform.LocalRotationZ = 0;
        var control = (from + to) / 2 + new Vector3(-1.5f, 1.5f, 0);
        StopAllCoroutines();
        StartCoroutine(ViewAnim.Run(seconds, p =>
        {
            var u = 1 - p;
            Transform.Position = u * u * from + 2 * u * p * control + p * p * to;
            if (spin) Transform.LocalRotationZ = 360f * p;
        }, t => t * t * (3 - 2 * t), 0f, () =>
        {
            GameObject.SetActive(false);
            arrived();
        }));
    }
}
