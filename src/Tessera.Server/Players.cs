using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tessera.Server;

/// <summary>
/// Players have no accounts: the client makes an id and a secret on first use. The server keeps a
/// salted PBKDF2 hash of the secret, so nobody else can submit under that id; the secret itself is
/// never stored. Names are cleaned of control and formatting characters and length-limited.
/// </summary>
public static class Players
{
    public const int MAX_NAME = 24, MIN_SECRET = 16, MAX_SECRET = 128, MAX_ID = 64;

    /// <summary>PBKDF2-SHA256 rounds. Client secrets are random (not words a person chose), so fewer rounds than for passwords still make a stolen table useless.</summary>
    public const int ITERATIONS = 20_000;

    public static string? CheckId(string? id) =>
        id is { Length: > 0 and <= MAX_ID } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')
            ? null
            : $"player.id must be 1 to {MAX_ID} letters, digits, '-' or '_'.";

    public static string? CheckSecret(string? secret) =>
        secret is { Length: >= MIN_SECRET and <= MAX_SECRET } && secret.All(c => c is > ' ' and < (char)127)
            ? null
            : $"player.secret must be {MIN_SECRET} to {MAX_SECRET} printable ASCII characters.";

    /// <summary>The name as shown: control and formatting characters (bidirectional overrides among them) removed, runs of spaces made one; null when too long.</summary>
    public static string? CleanName(string? raw, out string? fault)
    {
        fault = null;
        if (raw == null) { fault = "player.name is missing."; return null; }
        if (raw.Length > MAX_NAME * 8) { fault = $"player.name is too long: at most {MAX_NAME} characters."; return null; }
        var sb = new StringBuilder(raw.Length);
        foreach (var rune in raw.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune)) { if (sb.Length > 0 && sb[^1] != ' ') sb.Append(' '); continue; }
            var cat = Rune.GetUnicodeCategory(rune);
            if (cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator) continue;
            sb.Append(rune.ToString());
        }
        var name = sb.ToString().Trim();
        if (name.Length == 0) { fault = "player.name has no visible characters."; return null; }
        if (new StringInfo(name).LengthInTextElements > MAX_NAME) { fault = $"player.name is too long: at most {MAX_NAME} characters."; return null; }
        return name;
    }

    /// <summary>"pbkdf2-sha256$ITERATIONS$SALT$HASH" (base64).</summary>
    public static string Hash(string secret)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(secret), salt, ITERATIONS, HashAlgorithmName.SHA256, 32);
        return string.Create(CultureInfo.InvariantCulture, $"pbkdf2-sha256${ITERATIONS}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}");
    }

    public static bool Verify(string secret, string stored)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != "pbkdf2-sha256" || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var n) || n < 1) return false;
        byte[] salt, hash;
        try { (salt, hash) = (Convert.FromBase64String(parts[2]), Convert.FromBase64String(parts[3])); }
        catch (FormatException) { return false; }
        var found = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(secret), salt, n, HashAlgorithmName.SHA256, hash.Length);
        return CryptographicOperations.FixedTimeEquals(found, hash);
    }
}

/// <summary>
/// Remembers, in this process only, which secret last proved a player, as an HMAC under a key made
/// at start-up, so a player's next submissions skip the slow hash. Nothing of it is stored.
/// </summary>
public sealed class SecretCache
{
    private readonly byte[] _key = RandomNumberGenerator.GetBytes(32);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> _proved = new();

    private byte[] Mac(string id, string secret) => HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(id + "\n" + secret));

    public bool Known(string id, string secret) => _proved.TryGetValue(id, out var mac) && CryptographicOperations.FixedTimeEquals(mac, Mac(id, secret));

    public void Remember(string id, string secret)
    {
        if (_proved.Count > 100_000) _proved.Clear();
        _proved[id] = Mac(id, secret);
    }
}
