using System.Globalization;

namespace Tessera.Game.Localisation;

/// <summary>A language the game ships: its code (also the catalogue's file name), its own name, its culture.</summary>
public sealed record LanguageInfo(string Code, string NativeName, string CultureName)
{
    public CultureInfo Culture => CultureInfo.GetCultureInfo(CultureName);
}

/// <summary>The shipped languages, and the choice of one from a locale name such as "de_DE.UTF-8".</summary>
public static class Languages
{
    public const string ENGLISH = "en";
    /// <summary>The pseudo language: English accented, lengthened and bracketed, to find cut text.</summary>
    public const string PSEUDO = "qps";

    /// <summary>In the order the settings row cycles through them (the pseudo language is not offered there).</summary>
    public static readonly LanguageInfo[] Shipped =
    [
        new(ENGLISH, "English", "en-US"),
        new("de", "Deutsch", "de-DE"),
        new("fr", "Français", "fr-FR"),
        new("es", "Español", "es-ES"),
        new("pt-BR", "Português (BR)", "pt-BR"),
        new("pl", "Polski", "pl-PL"),
        new("ja", "日本語", "ja-JP"),
    ];

    private static readonly LanguageInfo Pseudo = new(PSEUDO, "Pseudo", "en-US");

    /// <summary>The shipped language (or the pseudo one) with this code, ignoring case and '_' for '-'; null when none.</summary>
    public static LanguageInfo? Find(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return null;
        var c = code.Trim().Replace('_', '-');
        if (string.Equals(c, PSEUDO, StringComparison.OrdinalIgnoreCase)) return Pseudo;
        return Shipped.FirstOrDefault(l => string.Equals(l.Code, c, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The shipped language for a POSIX locale name ("pt_BR.UTF-8", "de_AT@euro", "ja", "C"), or
    /// null when none fits: the full language-region first, then the language alone, so that any
    /// Portuguese reads as Brazilian Portuguese, the only Portuguese shipped.
    /// </summary>
    public static string? FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var s = locale.Trim();
        var cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        if (s.Length == 0 || s is "C" or "POSIX") return null;
        var full = Find(s);
        if (full != null && full.Code != PSEUDO) return full.Code;
        var lang = s.Split('_', '-')[0];
        if (Find(lang) is { } l && l.Code != PSEUDO) return l.Code;
        return Shipped.FirstOrDefault(x => x.Code.StartsWith(lang + "-", StringComparison.OrdinalIgnoreCase))?.Code;
    }

    /// <summary>
    /// The system's language from the environment as POSIX orders it (LC_ALL, then LC_MESSAGES,
    /// then LANG; LANGUAGE's colon-separated list is tried first when set), English when none is shipped.
    /// </summary>
    public static string FromEnvironment(Func<string, string?> variable)
    {
        foreach (var name in new[] { "LANGUAGE" })
            foreach (var part in (variable(name) ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
                if (FromLocale(part) is { } c) return c;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = variable(name);
            if (string.IsNullOrWhiteSpace(v)) continue;
            // The first variable that is set decides, as for any POSIX program.
            return FromLocale(v) ?? ENGLISH;
        }
        return ENGLISH;
    }
}
