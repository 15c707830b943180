namespace Tessera.Game.App;

/// <summary>
/// The application's start-up scene. <see cref="Boot"/> is the one entry point a host calls: it
/// registers the screen and dialog templates, places every long-lived manager and the screen
/// manager, and the screen manager then opens the loading screen on the next frame.
/// </summary>
public static class GameApp
{
    public const string ROOT_NAME = "App";

    /// <summary>The object that holds the managers after <see cref="Boot"/>.</summary>
    public static GameObject? Root { get; private set; }

    /// <summary>
    /// Builds the start-up scene in <paramref name="world"/> (made current): the templates, the
    /// managers (configuration, services, analytics, ads, notifications, rating, sound, leaderboards,
    /// templates and balance, game log, loot targets, level seasons) and <see cref="UIManager"/>. Tick the world
    /// afterwards; the loading screen appears on the first frame.
    /// </summary>
    public static UIManager Boot(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();
        ManagerUtils.Reset();
        ShellTemplates.Register();
        PlayScreenGlue.Register();

        var root = new GameObject(ROOT_NAME);
        Root = root;
        Add<ConfigManager>(root);
        Add<ServicesInitializer>(root);
        Add<AnalyticsManager>(root);
        Add<AdsManager>(root);
        Add<NotificationManager>(root);
        Add<RatingManager>(root);
        Add<SoundManager>(root);
        Add<GameCenterManager>(root);
        Add<GameManager>(root);
        Add<BalanceSelector>(root);
        Add<GameLogger>(root);
        Add<LootVomitTargetManager>(root);
        Add<LevelSeasonManager>(root);
        Add<DeveloperKeys>(root);
        // Networks without a screen of their own show their ads in the game's ad screens.
        PlatformServices.AdPresenter = new AdScreens();

        GameSettings.ApplyAll(window: true);
        LanguageSetting.Apply();
        // Tells the player, above every screen, when progress does not reach its file.
        SaveBanner.Create();
        // The platform's own news: where a shared screenshot went, what became of a score sent.
        ShareNotice.Create();
        ScoreStatusLine.Create();

        var uiGo = new GameObject(nameof(UIManager));
        uiGo.AddComponent<Canvas>();
        uiGo.AddComponent<RectTransform>().Stretch();
        return uiGo.AddComponent<UIManager>();
    }

    /// <summary>
    /// Quits the application the one way every quit control uses: each behaviour hears
    /// <c>OnApplicationQuit</c> (the game log writes, the store flushes) and the host closes the window.
    /// </summary>
    public static void Quit() => World.Current?.Quit();

    private static void Add<T>(GameObject root) where T : Behaviour, new() =>
        new GameObject(typeof(T).Name, root.Transform).AddComponent<T>();
}
