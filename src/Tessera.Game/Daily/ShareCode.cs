using System.Text;

namespace Tessera.Game.Daily;

/// <summary>A share code that cannot be played here; the message says why in the player's terms.</summary>
public sealed class ShareCodeException(string message) : Exception(message);

/// <summary>
/// A short code naming a game type, a seed and the content version, so a friend who types it in
/// plays the same pieces. Eleven characters shown in groups (<c>ABCD-EFGH-JKM</c>), read without
/// regard to case, dashes or spaces. The alphabet leaves out I, L, O and U; a typed O is read as
/// zero and an I or L as one, so look-alike characters cannot make a wrong code.
///
/// The 55 bits: 4 of game type, 31 of seed, 12 of content version (a hash of the version text, so
/// a code made by another version is told apart), and 8 of check (a CRC) over the rest, so a mistyped
/// character is always caught instead of starting another game.
/// </summary>
public readonly record struct ShareCode(GameType Type, int Seed, int ContentVersion)
{
    public const string ALPHABET = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
    public const int LENGTH = 11;

    /// <summary>The 12-bit content version of a version text (FNV-1a, folded).</summary>
    public static int VersionOf(string version)
    {
        var h = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(version))
        {
            h ^= b;
            h *= 16777619u;
        }
        return (int)((h ^ (h >> 12) ^ (h >> 24)) & 0xFFF);
    }

    /// <summary>A code for a game of this build.</summary>
    public static ShareCode For(GameType type, int seed, string version)
    {
        if (type == GameType.Level || !Enum.IsDefined(type)) throw new ArgumentOutOfRangeException(nameof(type), type, "Only endless games have share codes.");
        ArgumentOutOfRangeException.ThrowIfNegative(seed);
        return new ShareCode(type, seed, VersionOf(version));
    }

    public override string ToString()
    {
        var body = ((ulong)Type << 43) | ((ulong)(uint)Seed << 12) | (uint)ContentVersion;
        var bits = (body << 8) | Check(body);
        Span<char> chars = stackalloc char[LENGTH];
        for (var i = LENGTH - 1; i >= 0; i--)
        {
            chars[i] = ALPHABET[(int)(bits & 31)];
            bits >>= 5;
        }
        return $"{chars[..4]}-{chars[4..8]}-{chars[8..]}";
    }

    /// <summary>Reads a code as a player types it.</summary>
    /// <exception cref="ShareCodeException">Not a code, mistyped, or made by another version than <paramref name="version"/>.</exception>
    public static ShareCode Parse(string text, string version)
    {
        var bits = 0ul;
        var count = 0;
        foreach (var raw in text ?? "")
        {
            if (raw is '-' or ' ') continue;
            var c = char.ToUpperInvariant(raw) switch { 'O' => '0', 'I' or 'L' => '1', var u => u };
            var v = ALPHABET.IndexOf(c);
            if (v < 0 || ++count > LENGTH) throw new ShareCodeException($"\"{Shown(text)}\" is not a share code: a code has {LENGTH} letters and digits, like 7K3M-Q9PX-2WD.");
            bits = (bits << 5) | (uint)v;
        }
        if (count != LENGTH) throw new ShareCodeException($"\"{Shown(text)}\" is not a share code: a code has {LENGTH} letters and digits, like 7K3M-Q9PX-2WD.");
        var body = bits >> 8;
        if ((bits & 0xFF) != Check(body) || body >> 47 != 0)
            throw new ShareCodeException($"\"{Shown(text)}\" is not a valid share code: a character is mistyped.");
        var type = (GameType)(int)(body >> 43);
        var code = new ShareCode(type, (int)((body >> 12) & 0x7FFF_FFFF), (int)(body & 0xFFF));
        if (type == GameType.Level || !Enum.IsDefined(type))
            throw new ShareCodeException($"\"{Shown(text)}\" is not a valid share code: it names no endless game.");
        if (code.ContentVersion != VersionOf(version))
            throw new ShareCodeException($"The code {code} was made with another version of Tessera, whose pieces may differ; update both games to the same version to play it.");
        return code;
    }

    /// <summary>CRC-8 (polynomial x⁸+x²+x+1) of the 48 body bits: it catches every change within eight bits in a row, so every mistyped character.</summary>
    private static ulong Check(ulong body)
    {
        var crc = 0u;
        for (var i = 47; i >= 0; i--)
        {
            var bit = (uint)(body >> i) & 1;
            var top = (crc >> 7) & 1;
            crc = (crc << 1) & 0xFF;
            if ((top ^ bit) != 0) crc ^= 0x07;
        }
        return crc;
    }

    private static string Shown(string? text) => text == null ? "" : text.Length > 24 ? text[..24] + "…" : text;
}
