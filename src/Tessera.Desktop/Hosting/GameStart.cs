namespace Tessera.Desktop.Hosting;

/// <summary>Builds the game's start-up scene in the window's world and routes the desktop keys to it.</summary>
public static class GameStart
{
    /// <summary>
    /// The first screen of the window: the game's managers and its loading screen. A game type
    /// given on the command line is stored first, so the loading screen opens that game.
    /// </summary>
    public static void Install(DesktopOptions options)
    {
        ReplayWindow.InstallSettings(options);
        // The language before the first screen is built: the command line's, else the system's
        // (the stored choice replaces the latter once the saved data is open).
        LanguageSetting.SystemLanguage = Languages.FromEnvironment(Environment.GetEnvironmentVariable);
        LanguageSetting.CommandLine = options.Lang;
        Tr.Use(options.Lang ?? LanguageSetting.SystemLanguage);
        RaylibHost.FirstScreen = () =>
        {
            var world = World.Current ?? throw new InvalidOperationException("The window has no world yet.");
            // The stored fullscreen setting applies at start-up unless --fullscreen already chose it.
            GameSettings.SetWindowFullscreen = options.Fullscreen ? null : RaylibHost.SetFullscreen;
            var ui = GameApp.Boot(world);
            AdsInstaller.Attach(world);
            GameSettings.SetWindowFullscreen = RaylibHost.SetFullscreen;
            if (ParseGameType(options.GameType) is { } type)
            {
                DataManager.Instance.GameType = type;
                Log.Info($"Game type {type} stored for this start.");
            }
            if (options.Practice) PracticeUndo.PracticeNext = true;
            LoadingScene.FirstScene = ParseScreen(options.Screen);
            if (options.Daily || options.Code != null)
            {
                // The daily screen opens on the day asked for, and plays the code (or says why it cannot).
                LoadingScene.FirstScene = DailyScene.NAME;
                DailyScene.OpenDay = options.DailyDay;
                DailyScene.OpenCode = options.Code;
            }
            ReplayWindow.Attach(options);
            ApplicationQuit.Supported = true;
            // Esc first puts back a piece the keyboard holds; otherwise it is the back key.
            RaylibHost.EscapePressed = () =>
            {
                if (GameController.Current?.KeyboardPutBack() == true) return;
                ui.HandleBackKey();
            };
        };
    }

    /// <summary>
    /// A game type by name, case-insensitive ("Classic" names the default game); null for none.
    /// "Level" plays the current level of the active season.
    /// </summary>
    public static GameType? ParseGameType(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        var text = name.Trim();
        if (text.Equals("Classic", StringComparison.OrdinalIgnoreCase)) return GameType.Default;
        if (!Enum.TryParse<GameType>(text, ignoreCase: true, out var type) || !Enum.IsDefined(type)
            || int.TryParse(text, out _)) return null;
        return type;
    }

    /// <summary>The names <see cref="ParseGameType"/> accepts, for the option's error message.</summary>
    public static string Names => string.Join(", ", Enum.GetNames<GameType>());

    /// <summary>The screens <c>--screen</c> can open after loading, by their option names.</summary>
    public static readonly (string Name, string Scene)[] Screens = { ("map", Scene.LevelScene), ("menu", Scene.MenuScene), ("stats", Scene.StatsScene) };

    /// <summary>The screen template of a <c>--screen</c> name (case-insensitive), or null for none or an unknown name.</summary>
    public static string? ParseScreen(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        foreach (var (n, scene) in Screens)
            if (n.Equals(name.Trim(), StringComparison.OrdinalIgnoreCase)) return scene;
        return null;
    }
}
