using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tessera.Game.Persistence;

/// <summary>
/// Values in the preference store with a checksum beside them: key + "ec" holds the MD5 of secret
/// key material, the type word and the value text; key + "uk" which of the secret strings was used.
/// A value whose checksum does not match (edited by hand, written without one) reads as the default.
/// Every text is written with the invariant culture, so a locale change never invalidates a value.
/// </summary>
public static class EncryptedPlayerPrefs
{
    public const string EncryptionCheck = "ec";
    public const string UsedKey = "uk";

    // The built-in key material. It is only the default of a setting, and it must never change:
    // a different key makes every stored value read as its default.
    internal const string DefaultPrivateKey = "tS9#qLm2@vXe7!rB4zKw";
    internal static readonly string[] DefaultKeys = { "h3Jk9Lp0Qw", "Zx8Cv7Bn6M", "a1S2d3F4g5", "Pq7Wr4Et1Y", "u9I8o7P6l5" };

    private static string _privateKey = DefaultPrivateKey;
    private static string[]? keys;
    private static string[] _configuredKeys = DefaultKeys;

    // The key index is not a game decision: it must not draw from the game's seeded generator.
    private static readonly Random _keyPick = new();

    private static IPreferenceStore Store => PlatformServices.Preferences;

    /// <summary>
    /// Replaces the key material (from the host's settings). Null or malformed parts keep the built-in
    /// default, so a bad setting never makes stored values unreadable by accident.
    /// </summary>
    public static void SetKeyMaterial(string? privateKey, IReadOnlyList<string>? secretKeys)
    {
        _privateKey = string.IsNullOrEmpty(privateKey) ? DefaultPrivateKey : privateKey;
        _configuredKeys = secretKeys is { Count: > 0 } && secretKeys.All(k => !string.IsNullOrEmpty(k))
            ? secretKeys.ToArray() : DefaultKeys;
        keys = null;
    }

    /// <summary>Back to the built-in key material (tests).</summary>
    public static void ResetKeyMaterial() => SetKeyMaterial(null, null);

    /// <summary>Builds the key table when it is missing or empty; always the same fixed strings.</summary>
    public static void CheckInitKeys()
    {
        if (keys == null || keys.Length == 0) keys = _configuredKeys.ToArray();
    }

    public static void SetInt(string key, int value)
    {
        Store.SetInt(key, value);
        SaveEncryption(key, "int", IntText(value));
    }

    public static void SetFloat(string key, float value)
    {
        Store.SetFloat(key, value);
        SaveEncryption(key, "float", FloatText(value));
    }

    public static void SetString(string key, string value)
    {
        value ??= "";
        Store.SetString(key, value);
        SaveEncryption(key, "string", value);
    }

    public static int GetInt(string key, int defaultValue)
    {
        var v = Store.GetInt(key, 0);
        return CheckEncryption(key, "int", IntText(v)) ? v : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue)
    {
        var v = Store.GetFloat(key, 0f);
        return CheckEncryption(key, "float", FloatText(v)) ? v : defaultValue;
    }

    public static string GetString(string key, string defaultValue)
    {
        var v = Store.GetString(key, "");
        return CheckEncryption(key, "string", v) ? v : defaultValue;
    }

    public static int GetInt(string key) => GetInt(key, 0);
    public static float GetFloat(string key) => GetFloat(key, 0f);
    public static string GetString(string key) => GetString(key, "");

    /// <summary>Whether the value key exists (its checksum is not looked at).</summary>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>Deletes the value, its checksum and its key index, and flushes.</summary>
    public static void DeleteKey(string key)
    {
        Store.DeleteKey(key);
        Store.DeleteKey(key + EncryptionCheck);
        Store.DeleteKey(key + UsedKey);
        Store.Save();
    }

    /// <summary>The decimal text of an int, culture-independent.</summary>
    public static string IntText(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The checksum text of a float: floor(value × 1000) computed in 32-bit floating point, written
    /// as a 64-bit integer so large values (hours of play time) keep one stable text.
    /// </summary>
    public static string FloatText(float value)
    {
        var scaled = MathF.Floor(value * 1000f);
        if (float.IsNaN(scaled)) return "nan";
        if (scaled >= 9.2e18f) return "inf";
        if (scaled <= -9.2e18f) return "-inf";
        return ((long)scaled).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Lower-case hexadecimal MD5 (32 digits) of the UTF-8 bytes.</summary>
    public static string Md5(string text)
    {
        Span<byte> hash = stackalloc byte[16];
        MD5.HashData(Encoding.UTF8.GetBytes(text), hash);
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>Secret string number keyIndex ("" when out of range) + private key + type + value.</summary>
    public static string GetKeyMd5(string type, int keyIndex, string value)
    {
        CheckInitKeys();
        var secret = keyIndex >= 0 && keyIndex < keys!.Length ? keys[keyIndex] : "";
        return GetKeyMd5(type, secret, value);
    }

    public static string GetKeyMd5(string type, string secretKey, string value) => secretKey + _privateKey + type + value;

    /// <summary>Stores the checksum and key index of a value just stored, then flushes the store.</summary>
    public static void SaveEncryption(string key, string type, string value)
    {
        CheckInitKeys();
        // floor(r × 5) with r in [0, 1], both ends included: 5 (the empty secret) is possible but rare.
        var keyIndex = _keyPick.Next(0, 1_000_001) * 5 / 1_000_000;
        Store.SetString(key + EncryptionCheck, Md5(GetKeyMd5(type, keyIndex, value)));
        Store.SetInt(key + UsedKey, keyIndex);
        Store.Save();
    }

    /// <summary>True when the stored checksum matches the value text.</summary>
    public static bool CheckEncryption(string key, string type, string value)
    {
        CheckInitKeys();
        var keyIndex = Store.GetInt(key + UsedKey, 0);
        if (!Store.HasKey(key + EncryptionCheck)) return false;
        var expected = Md5(GetKeyMd5(type, keyIndex, value));
        return string.Equals(Store.GetString(key + EncryptionCheck, ""), expected, StringComparison.Ordinal);
    }
}
