using System.Globalization;

namespace Tessera.Game.Localisation;

/// <summary>
/// The player's language and its messages: <c>Tr.Get("menu-levels")</c>,
/// <c>Tr.Get("score", ("n", 12345))</c>. A message the language lacks, or a catalogue that does not
/// read, falls back to English (one log line per catalogue); a key English lacks shows as itself,
/// so a missing text is visible rather than blank. Numbers, dates and durations follow the
/// language's culture. <see cref="Changed"/> is raised after a switch so that screens redraw.
/// </summary>
public static class Tr
{
    private static readonly Dictionary<string, Catalogue?> _loaded = new(StringComparer.Ordinal);
    private static LanguageInfo _language = Languages.Shipped[0];
    private static Catalogue? _current, _english;

    /// <summary>Reads a catalogue's text by resource path; the content loader unless a test or tool replaces it.</summary>
    public static Func<string, string?> Loader { get; set; } = ResourceText.Load;

    /// <summary>The language in use ("en", "de", "pt-BR", "qps", ...).</summary>
    public static string Language => _language.Code;

    /// <summary>The culture numbers, dates and plural rules follow.</summary>
    public static CultureInfo Culture => _language.Culture;

    /// <summary>True when the language needs the Japanese glyphs.</summary>
    public static bool NeedsCjkFont => _language.Code == "ja";

    /// <summary>Raised after the language changes (not when it is set to the one in use).</summary>
    public static event Action? Changed;

    /// <summary>Switches the language (an unknown code gives English) and raises <see cref="Changed"/>.</summary>
    public static void Use(string? code)
    {
        var lang = Languages.Find(code) ?? Languages.Shipped[0];
        var changed = lang.Code != _language.Code || _english == null;
        _language = lang;
        _english = Load(Languages.ENGLISH, Languages.Shipped[0].Culture);
        _current = lang.Code is Languages.ENGLISH or Languages.PSEUDO ? _english : Load(lang.Code, lang.Culture);
        if (changed) RaiseChanged();
    }

    // Each listener on its own: one that fails (a label of a screen torn down without its
    // destroy) is logged and the others still redraw.
    private static void RaiseChanged()
    {
        if (Changed == null) return;
        foreach (var listener in Changed.GetInvocationList().Cast<Action>())
        {
            try { listener(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                LogUtils.LogWarning($"a text could not be redrawn in the new language: {e.Message}");
            }
        }
    }

    /// <summary>Forgets the loaded catalogues and goes back to English (tests).</summary>
    public static void Reset()
    {
        _loaded.Clear();
        Loader = ResourceText.Load;
        _language = Languages.Shipped[0];
        _current = _english = null;
    }

    private static Catalogue? Load(string code, CultureInfo culture)
    {
        if (_loaded.TryGetValue(code, out var c)) return c;
        var path = Catalogue.PathOf(code);
        c = Catalogue.Parse(code, culture, Loader(path), out var error);
        if (c == null) LogUtils.LogWarning($"messages \"{path}\" could not be read ({error}); English is shown instead");
        return _loaded[code] = c;
    }

    /// <summary>The message in the player's language.</summary>
    public static string Get(string key) => Get(key, []);

    /// <summary>The message with its variables (numbers select plural forms and are grouped as the language writes them).</summary>
    public static string Get(string key, params (string Name, object Value)[] args)
    {
        if (_english == null) Use(_language.Code);
        var text = _current?.Format(key, args) ?? _english?.Format(key, args) ?? key;
        return _language.Code == Languages.PSEUDO ? Pseudo.Transform(text) : text;
    }

    /// <summary>A whole number grouped as the language writes it: 12,345 / 12.345 / 12 345.</summary>
    public static string Number(long n) => n.ToString("N0", Culture);

    /// <summary>A calendar date in the language's short form: 1/4/2027, 04.01.2027, 2027/01/04.</summary>
    public static string Date(DateTime d) => d.ToString("d", Culture);

    /// <summary>
    /// A short countdown in the language: "6d 23h", "6 T 23 Std"; hours and minutes under a day,
    /// minutes and seconds under an hour. A negative span shows as zero.
    /// </summary>
    public static string Duration(TimeSpan t)
    {
        if (t < TimeSpan.Zero) t = TimeSpan.Zero;
        if (t.Days > 0) return Get("duration-days-hours", ("d", t.Days), ("h", t.Hours));
        if (t.Hours > 0) return Get("duration-hours-minutes", ("h", t.Hours), ("m", t.Minutes));
        return Get("duration-minutes-seconds", ("m", t.Minutes), ("s", t.Seconds.ToString("00", CultureInfo.InvariantCulture)));
    }
}
