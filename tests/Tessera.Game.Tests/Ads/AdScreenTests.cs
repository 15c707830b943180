namespace Tessera.Game.Tests.Ads;

/// <summary>The game's ad screens, driven as a network without a screen of its own drives them.</summary>
[Collection("World")]
public sealed class AdScreenTests : ShellTest
{
    private readonly AdScreens _screens = new();
    private readonly List<bool> _closed = new();

    public override void Dispose()
    {
        HouseAds.ResetSituation();
        base.Dispose();
    }

    private FullScreenAdDialog ShowAd(bool rewarded, int creative = 0)
    {
        Assert.True(_screens.ShowFullScreen(creative, rewarded, _closed.Add));
        Host.RunSeconds(0.3f);                                    // past the entrance
        return _screens.Current!;
    }

    private List<Button> Ring() => EventSystem.Current!.ReachableButtons();

    [Fact]
    public void An_interstitial_locks_its_controls_for_two_seconds_then_Tab_walks_close_and_play_now()
    {
        BareScreenManager();
        var ad = ShowAd(rewarded: false);
        Assert.Same(ad, UI.TopDialog);
        Assert.Empty(Ring());                                     // nothing to press yet, nothing beneath either
        Assert.True(UI.HandleBackKey());                          // Esc is the ad's, and does nothing yet
        Assert.Empty(_closed);

        Host.RunSeconds(FullScreenAdDialog.INTERSTITIAL_LOCK_SECONDS);
        Assert.Equal(new[] { "Close", "PlayNow" }, Ring().Select(b => b.GameObject.Name));
        Host.PressKey(Key.Tab);
        Assert.Equal("Close", EventSystem.Current!.Focused?.GameObject.Name);
        Host.PressKey(Key.Tab);
        Assert.Equal("PlayNow", EventSystem.Current.Focused?.GameObject.Name);
        Host.PressKey(Key.Tab, shift: true);
        Host.PressKey(Key.Enter);
        Assert.Equal(new[] { true }, _closed);
        Assert.False(_screens.IsShowingFullScreen);
    }

    [Fact]
    public void A_rewarded_ad_closes_only_after_its_full_length_of_foreground_time_and_then_pays()
    {
        BareScreenManager();
        var ad = ShowAd(rewarded: true);
        Assert.False(ad.PlayNowButton!.GameObject.ActiveSelf);    // leaving would throw the continue away
        Host.RunSeconds(2f);
        Host.SetPaused(true);                                     // the window in the background: not watched
        Host.RunSeconds(10f);
        Host.SetPaused(false);
        Assert.False(ad.CanClose);
        Assert.InRange(ad.Elapsed, 2.2f, 2.4f);
        Assert.False(ad.Close());
        Assert.True(UI.HandleBackKey());
        Host.PressKey(Key.Tab);
        Host.PressKey(Key.Enter);
        Tap(ad.GameObject, "Card/Close");
        Assert.Empty(_closed);
        Assert.Same(ad, _screens.Current);

        Host.RunSeconds(FullScreenAdDialog.REWARDED_SECONDS - 2.3f);
        Assert.True(ad.CanClose);
        Host.PressKey(Key.Tab);
        Assert.Equal("Close", EventSystem.Current!.Focused?.GameObject.Name);
        Host.PressKey(Key.Enter);
        Assert.Equal(new[] { true }, _closed);
    }

    [Fact]
    public void An_ad_torn_down_unclosed_reports_it_was_not_watched_and_a_second_one_is_refused_meanwhile()
    {
        BareScreenManager();
        var ad = ShowAd(rewarded: true);
        Assert.False(_screens.ShowFullScreen(1, false, _ => Assert.Fail("a second ad")));
        GameObject.Destroy(ad.GameObject);
        Host.RunFrame();
        Assert.Equal(new[] { false }, _closed);
        Assert.False(_screens.IsShowingFullScreen);
    }

    [Fact]
    public void An_ad_stays_through_a_screen_change_and_takes_the_touches_and_keys_meant_for_the_screen()
    {
        BareScreenManager();
        var menu = Show(Scene.MenuScene);
        var button = EventSystem.Current!.ReachableButtons().First();
        var centre = button.GetComponent<RectTransform>()!.GetScreenRect().Center;
        Input.PointerPresent = true;
        Host.TouchUp(centre);                                       // the pointer moves there, no button held
        Host.FlushTouches();
        Assert.Same(button, EventSystem.Current.Hovered);           // the mouse rests on it

        var ad = ShowAd(rewarded: false);
        Assert.Null(EventSystem.Current.Hovered);                   // the ad is over it now
        var presses = 0;
        button.OnClick.AddListener(() => presses++);
        Host.Tap(centre);
        Host.PressKey(Key.Tab);
        Host.PressKey(Key.Enter);
        Assert.Equal(0, presses);

        UI.DoShowScene(Scene.StatsScene);
        Host.RunUntil(() => !UI.IsChangingScene, 200);
        Assert.Same(ad, _screens.Current);
        Assert.Empty(UI.Dialogs);                                 // the ad is no dialog of the screen's stack
    }

    [Fact]
    public void Play_now_closes_the_interstitial_and_then_opens_the_advertised_type()
    {
        BareScreenManager();
        RegisterStandInPlayScreen();
        HouseAds.CurrentType = () => null;
        HouseAds.SeasonsOpen = () => false;
        var index = HouseAds.Eligible().ToList().FindIndex(a => a.Mode == GameType.Bomb_Hexa);
        var ad = ShowAd(rewarded: false, creative: index);
        Assert.Equal(GameType.Bomb_Hexa, ad.Ad!.Mode);
        Assert.False(ad.PressPlayNow());                          // locked like the close control
        Host.RunSeconds(FullScreenAdDialog.INTERSTITIAL_LOCK_SECONDS);
        Tap(ad.GameObject, "Card/PlayNow");
        Assert.Equal(new[] { true }, _closed);
        Host.RunUntil(() => UI.GetCurrentScene()?.GetComponent<GameScene>() != null && !UI.IsChangingScene, 300);
        Assert.Equal(GameType.Bomb_Hexa, DataManager.Instance.GameType);
    }

    [Fact]
    public void The_banner_shows_the_latest_one_hides_under_a_full_screen_ad_and_gives_way_to_the_type_on_screen()
    {
        BareScreenManager();
        HouseAds.CurrentType = () => null;
        HouseAds.SeasonsOpen = () => false;
        var time = HouseAds.Eligible().ToList().FindIndex(a => a.Mode == GameType.Time);
        var a = new object();
        var b = new object();
        _screens.ShowBanner(a, 0);
        _screens.ShowBanner(b, time);
        Host.RunFrame();
        var banner = _screens.Banner!;
        Assert.True(banner.IsVisible);
        Assert.Equal("Play Time", banner.Title);

        ShowAd(rewarded: false);
        Assert.False(banner.IsVisible);
        Host.RunSeconds(FullScreenAdDialog.INTERSTITIAL_LOCK_SECONDS);
        _screens.Current!.Close();
        Host.RunFrame();
        Assert.True(banner.IsVisible);

        HouseAds.CurrentType = () => GameType.Time;                // a game of the advertised type starts
        Host.RunFrame();
        Assert.NotEqual(GameType.Time, banner.Current!.Mode);
        _screens.HideBanner(b);
        _screens.HideBanner(a);
        Host.RunFrame();
        Assert.False(banner.IsVisible);
    }

    [Theory]
    [InlineData(null, false, 8)]                       // on the menu, no season: every endless type
    [InlineData(GameType.Time_Hexa, false, 7)]         // never the type being played
    [InlineData(GameType.Default, true, 8)]            // the seasons while one is open
    public void House_ads_advertise_only_other_types_that_exist_now(GameType? current, bool seasons, int count)
    {
        HouseAds.CurrentType = () => current;
        HouseAds.SeasonsOpen = () => seasons;
        var ads = HouseAds.Eligible();
        Assert.Equal(count, ads.Count);
        Assert.DoesNotContain(ads, a => a.Mode == current);
        Assert.Equal(seasons, ads.Any(a => a.Mode == GameType.Level));
        Assert.Equal(ads.Count, ads.Select(a => a.Mode).Distinct().Count());
        Assert.All(ads, a => Assert.Equal(a.Mode.DisplayName(), a.Title));
        Assert.All(Enumerable.Range(-3, 20), i => Assert.Contains(HouseAds.At(i), ads));
    }

    /// <summary>The "AD" tags and the call to action draw the ad's back colour on its accent; the texts are ink or the pitch colour on the back.</summary>
    [Fact]
    public void Every_text_of_every_house_ad_reads_on_its_background()
    {
        foreach (var ad in HouseAds.All)
        {
            Assert.True(Contrast.Ratio(ad.Back, ad.Accent) >= Contrast.TEXT, $"{ad.Title}: tag {Contrast.Ratio(ad.Back, ad.Accent):F2}");
            Assert.True(Contrast.Ratio(ad.PitchColor, ad.Back) >= Contrast.TEXT, $"{ad.Title}: pitch {Contrast.Ratio(ad.PitchColor, ad.Back):F2}");
            Assert.True(Contrast.Ratio(UI_Ink, ad.Back) >= Contrast.TEXT, $"{ad.Title}: title");
            var label = UiKit.LabelOn(ad.Accent);
            Assert.True(Contrast.Ratio(label, ad.Accent * new Color(0.86f, 0.86f, 0.86f)) >= Contrast.TEXT, $"{ad.Title}: play now");
        }
    }

    private static readonly Color UI_Ink = UiKit.Ink;

    /// <summary>Design screen, and window pixels per design pixel in the smallest window showing it.</summary>
    public static TheoryData<int, int, float, bool> SmallestWindows => new()
    {
        { 1080, 1920, 405f / 1080f, false }, { 1080, 1920, 405f / 1080f, true },
        { 1920, 1080, 405f / 1080f, false }, { 1920, 1080, 405f / 1080f, true },
    };

    /// <summary>
    /// At 405 × 720 and 720 × 405 every ad text is at least 12 px to the em from the layout alone
    /// (the window's floor never has to raise it), and each headline is at least as large as the line under it.
    /// </summary>
    [Theory]
    [MemberData(nameof(SmallestWindows))]
    public void No_ad_text_is_under_the_floor_and_headlines_are_never_smaller_than_their_lines(int w, int h, float windowScale, bool rewarded)
    {
        UIScreen.Set(w, h);
        BareScreenManager();
        _screens.ShowBanner(new object(), 3);
        var ad = ShowAd(rewarded);
        Host.RunSeconds(0.5f);
        // The banner hides under the ad; measure it on its own afterwards.
        var sizes = Pixels(windowScale);
        Assert.NotEmpty(sizes);
        Assert.All(sizes, s => Assert.True(s.Value >= 12f, $"{w}x{h} '{s.Key}': {s.Value:F1} px"));
        Assert.True(sizes["Card/Title"] >= sizes["Card/Pitch"]);

        Host.RunSeconds(FullScreenAdDialog.REWARDED_SECONDS);
        ad.Close();
        Host.RunSeconds(0.5f);
        var banner = Pixels(windowScale);
        Assert.All(banner, s => Assert.True(s.Value >= 12f, $"{w}x{h} banner '{s.Key}': {s.Value:F1} px"));
        Assert.True(banner["Strip/Title"] >= banner["Strip/Pitch"]);
    }

    // The em size in window pixels of every non-empty text on the screen manager's canvas, by path under its overlay or banner.
    private Dictionary<string, float> Pixels(float windowScale)
    {
        var canvas = UI.GetComponent<Canvas>()!;
        var elements = new List<UIElement>();
        UIElements.Collect(canvas, elements);
        var result = new Dictionary<string, float>();
        foreach (var e in elements)
        {
            if (e.Text is not { } text || text.Value.Length == 0) continue;
            var path = PathUnder(text.Transform, out var inAd);
            if (inAd) result[path] = text.FontSize * e.Scale.Y * windowScale;
        }
        return result;
    }

    private static string PathUnder(Transform t, out bool inAd)
    {
        var parts = new List<string>();
        for (var p = t; p != null; p = p.Parent)
        {
            if (p.GameObject.Name is FullScreenAdDialog.NAME or "AdBanner")
            {
                inAd = true;
                parts.Reverse();
                return string.Join("/", parts);
            }
            parts.Add(p.GameObject.Name);
        }
        inAd = false;
        return "";
    }
}
