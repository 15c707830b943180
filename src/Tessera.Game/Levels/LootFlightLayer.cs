using System.Numerics;

namespace Tessera.Game.Levels;

/// <summary>
/// A full-screen layer of the play screen's UI where collected items fly to their target views:
/// each icon starts over the cleared block, waits a moment, then follows a curved path
/// (<see cref="LootVomitCurve"/>) to the view registered for its item. While a layer is shown,
/// the clearing effect hands it every flight that has a registered target.
/// </summary>
public sealed class LootFlightLayer : Behaviour
{
    /// <summary>Pause over the block before the flight, seconds (a short beat: the player sees what was won).</summary>
    public float waitTime = 0.3f;
    /// <summary>Flight time, seconds, before the random variation.</summary>
    public float tweenTime = 0.8f;
    /// <summary>Random change of the flight time, ± seconds.</summary>
    public float timeVariation = 0.2f;
    /// <summary>Icon size, canvas pixels.</summary>
    public float iconSize = 96f;
    private readonly Stack<LootVomitCurve> _free = new();
    private int _flying;

    /// <summary>The layer of the play screen on show, or null.</summary>
    public static LootFlightLayer? Current { get; private set; }

    /// <summary>Icons in the air.</summary>
    public int Flying => _flying;

    protected override void OnEnable() => Current = this;

    protected override void OnDisable()
    {
        if (Current == this) Current = null;
    }

    /// <summary>
    /// Flies an item's icon from a world point to its registered target; false (nothing flies) when
    /// the item has no live target, or there is no camera to place the start.
    /// <paramref name="arrived"/> runs once when the flight ends.
    /// </summary>
    public bool TryFly(Vector3 worldFrom, Item item, string? sprite, Vector2 scale, bool allowRotate, Action arrived)
    {
        var target = LootVomitTargetManager.Instance?.GetLootTarget(item.ToString());
        var cam = Camera.Main;
        var layer = GetComponent<RectTransform>();
        if (target == null || !target.GameObject.ActiveInHierarchy || cam == null || layer == null || !IsActiveAndEnabled) return false;
        if (Motion.Reduced)
        {
            // Reduced motion: the loot is there at once, nothing flies.
            arrived();
            return true;
        }
        var local = layer.ScreenPointToLocal(cam.WorldToScreenPoint(worldFrom));
        if (local == null) return false;
        var curve = _free.Count > 0 ? _free.Pop() : NewIcon();
        curve.GameObject.SetActive(true);
        curve.Icon!.Sprite = sprite;
        curve.GetComponent<RectTransform>()!.AnchoredPosition = local.Value;
        curve.ScaleRate = new Vector3(scale.X, scale.Y, 1f);
        curve.AllowRotate = allowRotate;
        curve.WaitTime = waitTime;
        curve.TweenTime = tweenTime;
        curve.TimeVariation = timeVariation;
        _flying++;
        curve.Set(target, c =>
        {
            _flying = Math.Max(0, _flying - 1);
            if (c.Alive())
            {
                c.GameObject.SetActive(false);
                _free.Push(c);
            }
            arrived();
        });
        return true;
    }

    private LootVomitCurve NewIcon()
    {
        var img = UiKit.Picture("Loot", Transform, null, new Vector2(0.5f, 0.5f), new Vector2(iconSize, iconSize), Vector2.Zero);
        var curve = img.GameObject.AddComponent<LootVomitCurve>();
        curve.Icon = img;
        // A sideways swing out of the board, then up to the bar.
        curve.PositionVariationX = new Vector2(-140f, 140f);
        curve.PositionVariationY = new Vector2(40f, 120f);
        curve.RotationSpeedVar = new Vector2(-360f, 360f);
        curve.ScaleCurve = AnimationCurve.EaseInOut(0f, 1.25f, 1f, 0.8f);
        curve.OffsetAmountCurve = Bulge();
        return curve;
    }

    /// <summary>An offset that grows to its full size half-way and is gone on arrival, so the icon lands on its target.</summary>
    public static AnimationCurve Bulge() =>
        new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
}
