namespace Tessera.Game.Localisation;

/// <summary>
/// Which language the game speaks: <c>--lang</c> when given, else the one the player picked in the
/// settings (stored with the saved data), else the system's (handed over by the host from
/// <c>LANG</c> / <c>LC_MESSAGES</c>), else English. A stored value that names no shipped language reads as unset.
/// </summary>
public static class LanguageSetting
{
    /// <summary>The system's language, set by the host before the game starts.</summary>
    public static string SystemLanguage { get; set; } = Languages.ENGLISH;

    /// <summary>The language asked for on the command line; null: none.</summary>
    public static string? CommandLine { get; set; }

    /// <summary>The stored choice, or null when none (or a damaged one) is stored.</summary>
    public static string? Stored
    {
        get
        {
            var code = DataManager.Instance.GetString(DataKey.language, "");
            var lang = Languages.Find(code);
            return lang == null || lang.Code == Languages.PSEUDO ? null : lang.Code;
        }
    }

    /// <summary>The language the game should speak now.</summary>
    public static string Current => Languages.Find(CommandLine)?.Code ?? Stored ?? Languages.Find(SystemLanguage)?.Code ?? Languages.ENGLISH;

    /// <summary>Switches to <see cref="Current"/> (at start-up, once the saved data is open).</summary>
    public static void Apply() => Tr.Use(Current);

    /// <summary>The player picks a language: stored, and applied at once (every screen redraws).</summary>
    public static void Choose(string code)
    {
        var lang = Languages.Find(code);
        if (lang == null) return;
        DataManager.Instance.SetString(DataKey.language, lang.Code);
        // The player's pick outlasts the command line's for the rest of the run.
        CommandLine = null;
        Tr.Use(lang.Code);
    }

    /// <summary>The shipped language after the one in use, round the list.</summary>
    public static string Next()
    {
        var i = Array.FindIndex(Languages.Shipped, l => l.Code == Tr.Language);
        return Languages.Shipped[(i + 1) % Languages.Shipped.Length].Code;
    }

    /// <summary>
    /// A language's own name as the screen can draw it: Japanese is named in Japanese only while
    /// its glyphs are loaded, else in Latin letters (the Latin faces have no Japanese characters).
    /// </summary>
    public static string DisplayName(string code)
    {
        var lang = Languages.Find(code) ?? Languages.Shipped[0];
        return lang.Code == "ja" && !Tr.NeedsCjkFont ? "Nihongo" : lang.NativeName;
    }

    /// <summary>The settings row's button: shows the language in use; a press moves to the next one.</summary>
    public static Button AddRow(RectTransform row)
    {
        row.Transform.Find("Caption")?.GameObject.GetComponent<Text>()?.Bind("settings-language");
        var b = UiKit.ButtonBox("Switch", row.Transform, new System.Numerics.Vector2(1f, 0.5f), new System.Numerics.Vector2(300, 90),
            System.Numerics.Vector2.Zero, UiKit.PanelDeep, "", () => Choose(Next()), fontSize: 40);
        // The language in use names itself from its own catalogue, whose characters its font has.
        b.Transform.Find("Caption")?.GameObject.GetComponent<Text>()?.Bind("language-name");
        return b;
    }
}
