using System.Globalization;
using System.Text.Json;

namespace Tessera.Game.Boosters;

/// <summary>
/// One booster's button in the booster bar: shows the price of the next use and charges it. The
/// price rises with every use along the list in its remote setting. In every endless type the use
/// count is stored with the game (it survives leaving the play screen or closing the app within one
/// game); a level starts at 0 on every play screen, as the level itself does. A new game's reset of
/// the statistics sets it back to 0.
/// </summary>
public sealed class BoosterButton : Behaviour
{
    /// <summary>Price of every use when the setting is missing, unreadable or empty.</summary>
    public const int DEFAULT_PRICE = 200;

    // Scene data.
    public BoosterType _type;
    public string PriceConfigKey = "";
    public Text? PriceText;
    public Button? _button;
    /// <summary>Called when the button is pressed and the price can be paid.</summary>
    public Action<BoosterButton>? OnBoosterActivated;
    /// <summary>Called when the button is pressed and the coins are short (nothing is charged).</summary>
    public Action<BoosterButton>? OnCoinsShort;

    private int[] _priceArray = [DEFAULT_PRICE];
    private int _currentBoosterCount;
    // Unknown until the level is loaded: nothing is read or stored before then.
    private GameType? _gameType;
    private bool _connected;

    public BoosterType Type => _type;
    public int Count => _currentBoosterCount;
    public IReadOnlyList<int> PriceList => _priceArray;

    /// <summary>The price of the next use: the list entry at the use count, the last entry once past the end.</summary>
    public int Price => _priceArray[Math.Clamp(_currentBoosterCount, 0, _priceArray.Length - 1)];

    /// <summary>The player's coins.</summary>
    public static int Balance => DataManager.Instance.GameCoin;

    /// <summary>The preference holding the use count: none in the level mode (or before the type is known).</summary>
    public DataKey? SaveKey => _gameType is null or GameType.Level ? null
        : _type == BoosterType.Bomb ? DataKey.booster_count_bomb_0 : DataKey.booster_count_switch_0;

    // The classic game keeps its count under the plain key, as it always has; every other endless
    // type under that key indexed by the type, so one type's count never leaks into another's.
    private int StoredCount(DataKey key) => _gameType == GameType.Default
        ? DataManager.Instance.GetInt(key, 0)
        : DataManager.Instance.GetIntIndex(key, (int)_gameType!.Value, 0);

    private void StoreCount(DataKey key, int count)
    {
        if (_gameType == GameType.Default) DataManager.Instance.SetInt(key, count);
        else DataManager.Instance.SetIntIndex(key, (int)_gameType!.Value, count);
    }

    protected override void Start()
    {
        Connect();
        _priceArray = ReadPriceList(PlayConfig.Text(PriceConfigKey));
        UpdateCount();
        UpdateUI();
    }

    // The template sets the button after the component is added: connect on enable and again on start.
    private void Connect()
    {
        if (_connected || _button == null) return;
        _button.OnClick.AddListener(OnPressed);
        _connected = true;
    }

    protected override void OnEnable()
    {
        Connect();
        var d = EventDispatcher.Instance;
        d.AddListener(EventID.LevelLoaded, OnLevelLoaded);
        d.AddListener(EventID.ResetGameData, ResetGameData);
        UpdateCount();
        UpdateUI();
    }

    protected override void OnDisable()
    {
        _button?.OnClick.RemoveListener(OnPressed);
        _connected = false;
        if (!EventDispatcher.HasInstance) return;
        var d = EventDispatcher.Instance;
        d.RemoveListener(EventID.LevelLoaded, OnLevelLoaded);
        d.RemoveListener(EventID.ResetGameData, ResetGameData);
    }

    /// <summary>
    /// Reads a price list: a JSON array of integers. Missing, unreadable, not an array of integers, or
    /// empty gives [200]; an entry below 0 reads as 0 so no price can credit coins.
    /// </summary>
    public static int[] ReadPriceList(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return [DEFAULT_PRICE];
        try
        {
            using var doc = JsonText.ParseDocument(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return [DEFAULT_PRICE];
            var list = new List<int>();
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var v)) return [DEFAULT_PRICE];
                list.Add(Math.Max(0, v));
            }
            return list.Count > 0 ? list.ToArray() : [DEFAULT_PRICE];
        }
        catch (JsonException)
        {
            LogUtils.LogWarning($"booster price list is not JSON: \"{text}\"; every use costs {DEFAULT_PRICE}");
            return [DEFAULT_PRICE];
        }
    }

    /// <summary>
    /// Reads the stored count when the level's type has a key. A type without one keeps the count of
    /// this play screen: the button is hidden and shown again while the bomb is out, and that must
    /// not make the next use cheap again.
    /// </summary>
    public void UpdateCount()
    {
        if (_gameType == null || SaveKey is not { } key) return;
        _currentBoosterCount = Math.Max(0, StoredCount(key));
    }

    /// <summary>Shows the price with thousands separators.</summary>
    public void UpdateUI()
    {
        if (PriceText != null) PriceText.Value = string.Format(CultureInfo.InvariantCulture, "{0:N0}", Price);
    }

    /// <summary>Whether the button takes presses (the bar switches it off while the game is busy).</summary>
    public void SetInteractable(bool on)
    {
        if (_button != null) _button.Interactable = on;
    }

    /// <summary>The button's press: activates the booster when the price can be paid, else reports the shortage.</summary>
    public void OnPressed()
    {
        if (_button != null && !_button.Interactable) return;
        if (Balance < Price)
        {
            OnCoinsShort?.Invoke(this);
            return;
        }
        OnBoosterActivated?.Invoke(this);
    }

    /// <summary>
    /// Pays the price; when the payment fails nothing else happens and false is returned. Otherwise
    /// reports the spent coins, counts the use (stored when the type has a key) and shows the new price.
    /// </summary>
    public bool MarkBoosterUsed()
    {
        var price = Price;
        if (!DataManager.Instance.Pay(price)) return false;
        AnalyticsManager.Instance?.LogSinkItem(price, PriceConfigKey);
        _currentBoosterCount++;
        if (SaveKey is { } key) StoreCount(key, _currentBoosterCount);
        UpdateUI();
        return true;
    }

    /// <summary><c>LevelLoaded</c>: keeps the level's type and reads its count.</summary>
    public void OnLevelLoaded(object? param)
    {
        if (param is not Level level) return;
        _gameType = level.Type;
        // A type without a stored count starts at 0.
        _currentBoosterCount = 0;
        UpdateCount();
        UpdateUI();
    }

    /// <summary><c>ResetGameData</c>: a new game starts again at the first price.</summary>
    public void ResetGameData(object? param)
    {
        _currentBoosterCount = 0;
        if (SaveKey is { } key) StoreCount(key, 0);
        UpdateUI();
    }
}
