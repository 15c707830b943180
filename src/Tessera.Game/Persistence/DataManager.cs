using System.Globalization;

namespace Tessera.Game.Persistence;

/// <summary>The game's one <see cref="BaseData"/>, with the values many screens share: coins, the selected game type, the tutorial flag, dates.</summary>
public sealed class DataManager : BaseData
{
    /// <summary>Coins of a fresh install.</summary>
    public const int DEFAULT_COIN = 200;

    private static DataManager? _instance;

    /// <summary>The shared instance; made (with a scene object named "DataManager") on first use.</summary>
    public static DataManager Instance
    {
        get
        {
            if (_instance != null && !_instance.IsDestroyed && _instance.GameObject.IsAlive && _instance.GameObject.World == World.Current)
                return _instance;
            _instance = new GameObject("DataManager").AddComponent<DataManager>();
            return _instance;
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public bool IsTutorialOn() => GetBool(DataKey.tutorial_on, true);
    public void SetTutorialOn(bool status) => SetBool(DataKey.tutorial_on, status);

    /// <summary>The selected game type (may be -1 while an end-of-game screen is open).</summary>
    public GameType GameType
    {
        get => (GameType)GetInt(DataKey.game_type, 0);
        set => SetInt(DataKey.game_type, (int)value);
    }

    /// <summary>The coin balance.</summary>
    public int GameCoin
    {
        get => GetInt(DataKey.game_coin, DEFAULT_COIN);
        set => SetInt(DataKey.game_coin, value);
    }

    /// <summary>Adds (or, negative, spends) coins, then announces the new balance on the bus and the coin signal.</summary>
    public void AddCoin(int amount)
    {
        var balance = unchecked(GetInt(DataKey.game_coin, DEFAULT_COIN) + amount);
        SetInt(DataKey.game_coin, balance);
        EventDispatcher.Instance.EmitEvent(EventID.CoinChanged, balance);
        ServiceLocator.Get<UpdateCoinData>().Dispatch();
    }

    /// <summary>Spends <paramref name="price"/> coins when the balance covers it; false (and no change) otherwise.</summary>
    public bool Pay(int price)
    {
        if (GetInt(DataKey.game_coin, DEFAULT_COIN) < price) return false;
        AddCoin(-price);
        return true;
    }

    /// <summary>Stores a date as its tick count (decimal text).</summary>
    public void SetDate(DataKey key, DateTime dt) => SetString(key, dt.Ticks.ToString(CultureInfo.InvariantCulture));

    /// <summary>The stored date, or <paramref name="defaultValue"/> when none is stored or the text is not a tick count.</summary>
    public DateTime? GetDate(DataKey key, DateTime? defaultValue = null)
    {
        var text = GetString(key, "");
        if (text.Length == 0 || !long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)
            || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            return defaultValue;
        return new DateTime(ticks);
    }
}
