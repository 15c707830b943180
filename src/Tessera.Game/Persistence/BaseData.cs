/*
 * Typed reads and writes on top of EncryptedPlayerPrefs, which stores each value with its
 * checksum. An unindexed setter updates its cache and then writes through; the getter asks the
 * store only on a cache miss. Bools travel as ints, and the increase methods are a get followed by
 * a set, so they share those caches. The caches belong to the instance: a value written to the
 * store by another route stays unseen here once its key is cached.
 */
using System.Globalization;

namespace Tessera.Game.Persistence;

/// <summary>
/// Checksummed preferences addressed by <see cref="DataKey"/>, optionally with an index (a game type,
/// a season). Unindexed reads are cached after the first read (a default that stood in for a missing
/// value included); indexed reads always go to the store.
/// </summary>
public class BaseData : Behaviour
{
    /// <summary>
    /// The caches are separate per type. A key set with SetInt and read with GetFloat misses here,
    /// and the type word in the checksum then yields the default.
    /// </summary>
    protected readonly Dictionary<DataKey, string> cachedStrings = new();
    protected readonly Dictionary<DataKey, int> cachedInt = new();
    protected readonly Dictionary<DataKey, float> cachedFloat = new();

    /// <summary>
    /// Ready-made texts for 0 to 63; higher keys, such as practice_next = 64, are formatted on each
    /// call.
    /// </summary>
    private static readonly string[] _keyTexts = Enumerable.Range(0, 64).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The preference key: the key's number ("16"), never its name.</summary>
    public static string GetKey(DataKey key)
    {
        var n = (int)key;
        return n >= 0 && n < _keyTexts.Length ? _keyTexts[n] : n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The indexed preference key: number, dot, index ("23.5").</summary>
    public static string GetKey(DataKey key, int index) =>
        string.Format(CultureInfo.InvariantCulture, "{0}.{1}", (int)key, index);

    public void SetInt(DataKey key, int val)
    {
        cachedInt[key] = val;
        EncryptedPlayerPrefs.SetInt(GetKey(key), val);
    }

    public int GetInt(DataKey key, int defaultVal = 0)
    {
        if (cachedInt.TryGetValue(key, out var v)) return v;
        // The first default sticks: with nothing stored, GetInt(game_coin, 200) caches 200, and a
        // later call with default 0 still returns 200. The store itself is not written.
        v = EncryptedPlayerPrefs.GetInt(GetKey(key), defaultVal);
        cachedInt[key] = v;
        return v;
    }

    public void SetBool(DataKey key, bool val) => SetInt(key, val ? 1 : 0);
    public bool GetBool(DataKey key, bool defaultValue = false) => GetInt(key, defaultValue ? 1 : 0) != 0;

    public void SetFloat(DataKey key, float val)
    {
        cachedFloat[key] = val;
        EncryptedPlayerPrefs.SetFloat(GetKey(key), val);
    }

    public float GetFloat(DataKey key, float defaultVal = 0f)
    {
        if (cachedFloat.TryGetValue(key, out var v)) return v;
        v = EncryptedPlayerPrefs.GetFloat(GetKey(key), defaultVal);
        cachedFloat[key] = v;
        return v;
    }

    public void SetString(DataKey key, string val)
    {
        // Replaced before caching, so the cache and the store hold the same text.
        val ??= "";
        cachedStrings[key] = val;
        EncryptedPlayerPrefs.SetString(GetKey(key), val);
    }

    public string GetString(DataKey key, string defaultVal = "")
    {
        if (cachedStrings.TryGetValue(key, out var v)) return v;
        v = EncryptedPlayerPrefs.GetString(GetKey(key), defaultVal);
        cachedStrings[key] = v;
        return v;
    }

    public void SetIntIndex(DataKey key, int index, int val) => EncryptedPlayerPrefs.SetInt(GetKey(key, index), val);
    public int GetIntIndex(DataKey key, int index, int defaultValue = 0) => EncryptedPlayerPrefs.GetInt(GetKey(key, index), defaultValue);
    public void SetStringIndex(DataKey key, int index, string val) => EncryptedPlayerPrefs.SetString(GetKey(key, index), val ?? "");
    public string GetStringIndex(DataKey key, int index, string defaultValue = "") => EncryptedPlayerPrefs.GetString(GetKey(key, index), defaultValue);

    /// <summary>
    /// A missing value counts from the default: 200 raised by 50 stores 250.
    /// </summary>
    public void IncreaseInt(DataKey key, int inc, int defaultValue = 0) => SetInt(key, GetInt(key, defaultValue) + inc);

    public void IncreaseIntIndex(DataKey key, int index, int amount, int defaultValue = 0) =>
        SetIntIndex(key, index, GetIntIndex(key, index, defaultValue) + amount);

    /// <summary>
    /// Float precision limits the sum: at 16,777,216, adding 1 changes nothing.
    /// </summary>
    public void IncreaseFLoat(DataKey key, float inc, float defaultValue = 0f) => SetFloat(key, GetFloat(key, defaultValue) + inc);
}
