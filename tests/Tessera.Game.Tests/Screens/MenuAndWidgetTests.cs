/*
 * Covers the main menu, from its mode buttons to the best score it shows, and a set of small
 * interface components. The menu tests write stored data first, then show the scene and run a
 * frame before they read labels or tap. The component tests build bare GameObjects, fill in public
 * fields by hand and call the component directly, running host time only where something starts up
 * or animates.
 */
using System.Numerics;

namespace Tessera.Game.Tests.Screens;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters because these tests
/// share static state such as DataManager.Instance, UIScreen and MenuScene.LastPlayedType.
/// </summary>
[Collection("World")]
public sealed class MenuAndWidgetTests : ShellTest
{
    /// <summary>
    /// Taken from the menu's own list, so a mode added there is tested without a change here.
    /// </summary>
    public static TheoryData<GameType> EndlessTypes => new(MenuScene.Modes.Select(m => m.Type));

    [Theory]
    [MemberData(nameof(EndlessTypes))]
    public void Each_mode_button_stores_its_type_and_opens_the_play_screen(GameType type)
    {
        BareScreenManager();
        RegisterStandInPlayScreen();
        var menu = Show(Scene.MenuScene);
        Host.RunFrame();
        Tap(menu, "Safe/Modes/Mode_" + type);
        // The type is already stored when the tap returns, before the screen change has finished.
        Assert.Equal(type, DataManager.Instance.GameType);
        Host.RunUntil(() => UI.GetCurrentScene()?.GetComponent<GameScene>() != null && !UI.IsChangingScene, 200);
    }

    [Fact]
    public void The_menu_offers_all_eight_endless_types()
    {
        // Both sides are sorted, so the order on the menu is free. Level is left out because it
        // has a button of its own.
        Assert.Equal(Enum.GetValues<GameType>().Where(t => t != GameType.Level).OrderBy(t => t), MenuScene.Modes.Select(m => m.Type).OrderBy(t => t));
    }

    [Fact]
    public void Without_a_season_the_level_button_does_nothing_and_the_countdown_reads_coming_soon()
    {
        BareScreenManager();
        // Set to a known type so that an unwanted write by the level button would show.
        DataManager.Instance.GameType = GameType.Time;
        var menu = Show(Scene.MenuScene);
        Host.RunFrame();
        Tap(menu, "Safe/Level");
        Host.RunFrames(5);
        Assert.Equal(GameType.Time, DataManager.Instance.GameType);
        Assert.False(UI.IsChangingScene);
        Assert.Equal("Coming soon", Current<MenuScene>().countDownText!.Value);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1250, true)]
    public void The_best_score_badge_shows_only_a_score_above_zero(int best, bool shown)
    {
        BareScreenManager();
        DataManager.Instance.SetIntIndex(DataKey.highscore, 0, best);
        Show(Scene.MenuScene);
        Host.RunFrame();
        var menu = Current<MenuScene>();
        // The label's parent is the badge. Only the badge is hidden at 0, while the label inside
        // it is still given its text.
        Assert.Equal(shown, menu.HighscoreText!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal(best.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.HighscoreText.Value);
    }

    [Theory]
    [InlineData((int)GameType.Bomb, null, GameType.Bomb, "BOMB BEST")]                   // the selected type
    [InlineData(-1, GameType.Time_Hexa, GameType.Time_Hexa, "HEX TIME BEST")]            // the end screen forgot it: the last played
    [InlineData(-1, null, GameType.Default, "CLASSIC BEST")]                             // nothing played yet
    [InlineData((int)GameType.Level, GameType.Rotate, GameType.Rotate, "ROTATE BEST")]   // the level mode has no best
    public void The_menu_names_and_shows_the_best_of_the_selected_or_last_type(int stored, GameType? last, GameType shown, string caption)
    {
        BareScreenManager();
        // Each type gets a different best, 100 plus its number, so the value on the label tells
        // which type was read.
        foreach (var t in Enum.GetValues<GameType>()) DataManager.Instance.SetIntIndex(DataKey.highscore, (int)t, 100 + (int)t);
        DataManager.Instance.SetInt(DataKey.game_type, stored);
        // A static value, written in every row, null included, so that nothing from an earlier
        // test decides the result.
        MenuScene.LastPlayedType = last;
        Show(Scene.MenuScene);
        Host.RunFrame();
        var menu = Current<MenuScene>();
        Assert.Equal((100 + (int)shown).ToString(System.Globalization.CultureInfo.InvariantCulture), menu.HighscoreText!.Value);
        Assert.Equal(caption, menu.HighscoreCaption!.Value);
    }

    [Fact]
    public void Every_type_has_one_name_on_the_menu_and_the_end_screen_icon()
    {
        foreach (var (type, caption, _) in MenuScene.Modes)
        {
            // The caption list, DisplayName and the icon caption must agree; a renamed mode has to
            // change in all of them.
            Assert.Equal(type.DisplayName().ToUpperInvariant(), caption);
            Assert.Equal(caption, ModeIconTemplates.CaptionOf(type));
        }
        Assert.Equal(8, MenuScene.Modes.Select(m => m.Caption).Distinct().Count());
    }

    [Fact]
    public void An_advertised_type_opens_once_the_screen_change_under_way_has_finished()
    {
        var ui = BareScreenManager();
        RegisterStandInPlayScreen();
        ui.DoShowScene(Scene.MenuScene);   // the ad's own flow is changing screens when it closes
        // Confirms the precondition: the request below really arrives during a screen change and
        // has to be held until that ends.
        Assert.True(ui.IsChangingScene);
        ui.OpenGameMode(GameType.Rotate_Hexa);
        Host.RunUntil(() => ui.GetCurrentScene()?.GetComponent<GameScene>() != null && !ui.IsChangingScene, 300);
        Assert.Equal(GameType.Rotate_Hexa, DataManager.Instance.GameType);
        // The level map opens only while a season is open.
        ui.OpenGameMode(GameType.Level);
        Host.RunFrames(60);
        Assert.NotNull(ui.GetCurrentScene()?.GetComponent<GameScene>());
    }

    private ProgressBar Bar(float min = 0, float max = 100)
    {
        var go = new GameObject("Bar");
        var fill = new GameObject("Fill", go.Transform).AddComponent<RectTransform>();
        // The width of 7 matches no expected result, so a bar that fails to resize is noticed. The
        // height of 20 has to survive.
        fill.SizeDelta = new Vector2(7, 20);
        var bar = go.AddComponent<ProgressBar>();
        bar.progressTransform = fill;
        bar.minWidth = min;
        bar.maxWidth = max;
        return bar;
    }

    /// <summary>
    /// With bounds of 10 and 100, an empty bar is still 10 wide, and NaN is treated as empty.
    /// </summary>
    [Theory]
    [InlineData(1f, 100f)]
    [InlineData(0f, 10f)]
    [InlineData(float.NaN, 10f)]
    public void The_progress_bar_width_runs_between_its_bounds(float percent, float width)
    {
        var bar = Bar(min: 10);
        bar.SetPercent(percent);
        Assert.Equal(new Vector2(width, 20), bar.progressTransform!.SizeDelta);
    }

    /// <summary>
    /// 5 of 10 gives 0.5, 30 of 10 is capped at 1, and a target of 0 gives 1 without dividing.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 1f)]
    [InlineData(5f, 10f, 0.5f)]
    [InlineData(30f, 10f, 1f)]
    public void A_progress_ratio_with_a_zero_target_counts_as_reached(float value, float target, float expected) =>
        Assert.Equal(expected, ProgressBar.Ratio(value, target));

    [Fact]
    public void The_bar_animation_reaches_its_target_and_calls_back_once()
    {
        var bar = Bar();
        bar.SetPercent(0);
        var done = 0;
        Host.RunFrame();
        bar.DoAnimPercent(1f, 1f, () => done++);
        // Half of the one second animation, with a wide margin for frame steps and easing.
        Host.RunSeconds(0.5f);
        Assert.InRange(bar.percent, 0.4f, 0.6f);
        // Runs past the end at 1.1 seconds, so a callback repeated on later frames would raise the
        // count above 1.
        Host.RunSeconds(0.6f);
        Assert.Equal(1f, bar.percent);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_switch_tapped_twice_returns_to_its_value_and_reports_both_changes()
    {
        var go = new GameObject("Switch");
        go.AddComponent<RectTransform>();
        var button = go.AddComponent<Button>();
        var on = new GameObject("On");
        var off = new GameObject("Off");
        var sw = go.AddComponent<ButtonSwitch>();
        sw.ObjectOn = on;
        sw.ObjectOff = off;
        var seen = new List<bool>();
        sw.OnValueChanged(seen.Add);
        // The switch starts as on without being told, so the first click reports false.
        button.Click();
        Assert.True(off.ActiveSelf && !on.ActiveSelf);
        button.Click();
        Assert.Equal(new[] { false, true }, seen);
        Assert.True(on.ActiveSelf && !off.ActiveSelf);
    }

    /// <summary>
    /// With two sprites, 2 is the first index out of range; like -1 it leaves the image as it was.
    /// </summary>
    [Theory]
    [InlineData(-1, "a")]
    [InlineData(2, "a")]
    [InlineData(1, "c")]
    public void The_image_selector_ignores_indexes_outside_its_sprites(int index, string expected)
    {
        var image = new GameObject("I").AddComponent<Image>();
        image.Sprite = "a";
        var selector = image.GameObject.AddComponent<ImageSelector>();
        selector.changeImage = image;
        selector.sprites = ["b", "c"];
        selector.SetIndex(index);
        Assert.Equal(expected, image.Sprite);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void The_particle_colour_selector_recolours_every_key_and_keeps_the_key_count_and_opacities(int index, bool recoloured)
    {
        var system = new GameObject("P").AddComponent<ParticleSystem>();
        // Three different opacities, so a key that took another's would be caught. The second key,
        // for example, must become (0, 0.5, 1) and keep its 0.6.
        Color[] keys = [new(1f, 1f, 1f, 1f), new(0.5f, 0.2f, 0.1f, 0.6f), new(1f, 1f, 1f, 0f)];
        system.ColorOverLifetime = keys;
        var selector = system.GameObject.AddComponent<ParticleColorSelector>();
        // The chosen colour's own opacity is not used: the keys keep theirs.
        selector.colors = [new Color(1f, 0f, 0f), new Color(0f, 0.5f, 1f, 0.2f)];
        selector.SetIndex(index);
        var expected = recoloured ? keys.Select(k => new Color(0f, 0.5f, 1f, k.A)).ToArray() : keys;
        Assert.Equal(expected, system.ColorOverLifetime);
    }

    /// <summary>
    /// With no keys to take an opacity from, the new key gets 1 and not the 0.2 of the chosen
    /// colour.
    /// </summary>
    [Fact]
    public void A_particle_system_without_colour_over_lifetime_gets_one_opaque_key_of_the_colour()
    {
        var system = new GameObject("P").AddComponent<ParticleSystem>();
        var selector = system.GameObject.AddComponent<ParticleColorSelector>();
        selector.colors = [new Color(0f, 0.5f, 1f, 0.2f)];
        selector.SetIndex(0);
        Assert.Equal([new Color(0f, 0.5f, 1f, 1f)], system.ColorOverLifetime!);
    }

    [Fact]
    public void The_safe_area_filter_keeps_full_anchors_without_cut_outs_and_its_anchors_on_a_minimised_window()
    {
        var canvas = new GameObject("C").AddComponent<Canvas>();
        var rt = new GameObject("Safe", canvas.Transform).AddComponent<RectTransform>();
        var filter = rt.GameObject.AddComponent<SafeAreaFilter>();
        Host.RunFrame();
        Assert.Equal((Vector2.Zero, Vector2.One), (rt.AnchorMin, rt.AnchorMax));

        // The safe area runs from 100 up to 100 + 1700 = 1800 of 1920 pixels, so the anchors
        // become about 0.052 and 0.9375.
        UIScreen.Set(1080, 1920, new UIRect(0, 100, 1080, 1700));
        Host.RunFrame();
        Assert.Equal(100f / 1920f, rt.AnchorMin.Y, 4);
        Assert.Equal(1800f / 1920f, rt.AnchorMax.Y, 4);

        // A window of size 0 would make the division yield NaN or infinity. The filter reports
        // false and keeps the last good anchors.
        UIScreen.Set(0, 0);
        Host.RunFrame();
        Assert.False(filter.UpdateSafeArea());
        Assert.True(float.IsFinite(rt.AnchorMin.X) && float.IsFinite(rt.AnchorMax.Y));
        Assert.Equal(1800f / 1920f, rt.AnchorMax.Y, 4);
    }

    [Fact]
    public void A_coin_bar_disabled_during_a_change_keeps_the_old_balance_until_the_next_change()
    {
        var go = new GameObject("Coins");
        go.AddComponent<Text>();
        var number = go.AddComponent<NumberText>();
        var bar = go.AddComponent<CoinBar>();
        bar._text = number;
        Host.RunFrame();
        Assert.Equal(DataManager.DEFAULT_COIN, number.Value);
        go.SetActive(false);
        // The bar is inactive and misses this change, and becoming active again does not refresh
        // it.
        DataManager.Instance.AddCoin(50);
        go.SetActive(true);
        Host.RunSeconds(1f);
        Assert.Equal(DataManager.DEFAULT_COIN, number.Value);
        DataManager.Instance.AddCoin(10);
        Host.RunSeconds(1f);
        // The next change shows the whole balance, 50 + 10 above the start, and not merely the
        // last 10.
        Assert.Equal(DataManager.DEFAULT_COIN + 60, number.Value);
    }

    /// <summary>
    /// A speed of 0 or less gives 0 seconds, so the number jumps to its value;
    /// GameOverScene.CountTime answers a speed of 0 with its 2 second cap instead.
    /// </summary>
    [Theory]
    [InlineData(1000f, 1000f, 1f)]
    [InlineData(1000f, 0f, 0f)]
    [InlineData(1000f, -5f, 0f)]
    public void Counting_time_never_divides_by_zero(float distance, float speed, float seconds) =>
        Assert.Equal(seconds, NumberText.CountTime(distance, speed));

    [Fact]
    public void A_show_dialog_button_with_no_preload_opens_its_dialog()
    {
        var ui = BareScreenManager();
        var go = new GameObject("B");
        var button = go.AddComponent<Button>();
        // The name is set after the component has been added, so it must be read at the click.
        go.AddComponent<ShowDialogButton>().DialogName = Dialog.RatingDialog;
        button.Click();
        Assert.IsType<RatingDialog>(ui.TopDialog);
    }
}
