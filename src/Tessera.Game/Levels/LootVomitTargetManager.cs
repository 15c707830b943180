using System.Numerics;

namespace Tessera.Game.Levels;

/// <summary>Where each kind of flying loot lands: target ids ("item_5000") mapped to UI rectangles.</summary>
public sealed class LootVomitTargetManager : SingletonManager<LootVomitTargetManager>
{
    private readonly Dictionary<string, RectTransform> _targetDict = new(StringComparer.Ordinal);

    /// <summary>
    /// Registers <paramref name="target"/> under <paramref name="tid"/>; a live rectangle already
    /// registered under that id is told to let go first. False for an empty id or a missing target.
    /// </summary>
    public bool RegisterTarget(string? tid, RectTransform? target)
    {
        if (string.IsNullOrEmpty(tid) || target == null || target.IsDestroyed) return false;
        if (_targetDict.TryGetValue(tid, out var old) && old != target && old.Alive())
            old.GetComponent<LootItemTarget>()?.UnRegister();
        _targetDict[tid] = target;
        return true;
    }

    /// <summary>The live rectangle registered under the id, or null.</summary>
    public RectTransform? GetLootTarget(string? targetId)
    {
        if (targetId == null || !_targetDict.TryGetValue(targetId, out var rt)) return null;
        return rt.Alive() ? rt : null;
    }

    /// <summary>Removes the id if present.</summary>
    public void UnregisterTarget(string? targetId)
    {
        if (targetId != null) _targetDict.Remove(targetId);
    }

    /// <summary>The world point (through the main camera) at the centre of the target of an id, or null without a target or a camera.</summary>
    public Vector3? GetLootTargetWorld(string? targetId)
    {
        var rt = GetLootTarget(targetId);
        var cam = Camera.Main;
        if (rt == null || cam == null || UIScreen.IsEmpty || !rt.GameObject.ActiveInHierarchy) return null;
        return cam.ScreenToWorldPoint(rt.GetScreenRect().Center);
    }
}

/// <summary>A UI rectangle that flying items of one id land on; registers while enabled.</summary>
public sealed class LootItemTarget : Behaviour
{
    public string _targetId = "";
    public bool UseItemType;
    public ItemType ItemType;
    public int SubType;
    private bool _registered;

    /// <summary>Whether the last registration succeeded.</summary>
    public bool IsRegistered => _registered;

    /// <summary>The id; setting it registers under it.</summary>
    public string TargetId
    {
        get => _targetId;
        set
        {
            _targetId = value;
            Register();
        }
    }

    protected override void OnEnable()
    {
        if (UseItemType) _targetId = IdOf(ItemType, SubType);
        Register();
    }

    protected override void OnDisable()
    {
        // The flag stays: the id is given back, but a later UnRegister still knows it was held.
        if (_registered) LootVomitTargetManager.Instance?.UnregisterTarget(_targetId);
    }

    /// <summary>The loot id of an item kind: "item_" + type × 1000 + sub-type (the item's own text form).</summary>
    public static string IdOf(ItemType type, int subType) =>
        "item_" + ((int)type * 1000 + subType).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Registers this rectangle under the id.</summary>
    public void Register() =>
        _registered = LootVomitTargetManager.Instance?.RegisterTarget(_targetId, GetComponent<RectTransform>()) ?? false;

    /// <summary>Gives the id back.</summary>
    public void UnRegister()
    {
        if (!_registered) return;
        LootVomitTargetManager.Instance?.UnregisterTarget(_targetId);
        _registered = false;
    }
}
