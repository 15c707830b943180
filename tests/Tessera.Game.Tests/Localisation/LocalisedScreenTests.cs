/*
 * Lays out the converted screens and dialogs headless, in portrait and landscape, and fails when a
 * visible bound label is bigger than its box. Each fitting test sets the screen size, the smallest
 * drawn size and the language, in that order, before Open builds the screen, because the labels
 * are fitted from those settings. Overflows then measures what came out and describes each label
 * that is too wide or too high. The last test changes the language under a screen that is already
 * open. The settings are static and so outlive a test, which is why the constructor and Dispose
 * reset them and the class shares the "World" collection.
 */
namespace Tessera.Game.Tests.Localisation;

/// <summary>
/// The converted screens laid out headless in a language at the smallest windows: every label bound
/// to a message must fit its box as the window draws it (at least 12 pixels high in the window),
/// measured with the advance widths of the faces the window uses.
/// </summary>
[Collection("World")]
public sealed class LocalisedScreenTests : ShellTest
{
    // Both smallest windows, 405 × 720 and 720 × 405, show their design screen at 0.375.
    private const float SmallestWindowScale = 405f / 1080f;

    /// <summary>
    /// Taken before the base constructor runs, since field initialisers come first. The "gameover"
    /// case swaps in a failing save service, and Dispose puts this one back.
    /// </summary>
    private readonly ISaveHealth _saveHealth = PlatformServices.SaveHealth;

    public LocalisedScreenTests()
    {
        Tr.Reset();
        TextFit.Reset();
    }

    public override void Dispose()
    {
        PlatformServices.SaveHealth = _saveHealth;
        Tr.Reset();
        TextFit.Reset();
        UIScreen.Reset();
        base.Dispose();
    }

    private sealed class Boards : ILeaderboardScores
    {
        /// <summary>
        /// Gives at most three rows, whatever the board id: a count of 2 gives 1234567 and 98765.
        /// The seven-digit score makes the first row a wide one.
        /// </summary>
        public IReadOnlyList<LeaderboardEntry> Best(string id, int count) =>
            new[] { 1234567L, 98765, 4321 }.Take(count).Select(s => new LeaderboardEntry("ana", s, DateTime.UnixEpoch)).ToList();
    }

    /// <summary>Opens a converted screen or dialog by name; returns the object to check.</summary>
    private GameObject Open(string screen)
    {
        BareScreenManager();
        // The names are those listed in the theory data below. A new screen needs a case here as
        // well as its entry there, or it ends in the exception at the bottom.
        switch (screen)
        {
            case "stats": return Show(Scene.StatsScene);
            case "map":
                // The season manager gets a frame of its own before the level scene is shown, so
                // it exists and has run by then.
                new GameObject("Seasons").AddComponent<LevelSeasonManager>();
                Host.RunFrame();
                return Show(Scene.LevelScene);
            case "pause": return Dialog<PauseDialog>(Game.Screens.Dialog.PauseDialog);
            case "confirm":
                var c = Dialog<ConfirmDialog>(Game.Screens.Dialog.ConfirmDialog);
                // The texts come from Tr at this moment, so the language must already be chosen.
                // The frame that follows lets the dialog take them up before they are measured.
                c.GetComponent<ConfirmDialog>()!.SetTitle(Tr.Get("pause-leave-title"));
                c.GetComponent<ConfirmDialog>()!.SetMessage(Tr.Get("pause-leave-message"));
                Host.RunFrame();
                return c;
            case "notice":
                // Opened through its own static entry point, which hands nothing back here, so the
                // dialog is picked up from the top of the dialog stack once it has had time to
                // open.
                NoticeDialog.ShowAdNotReady();
                Host.RunSeconds(0.3f);
                return UI.TopDialog!.GameObject;
            case "continue":
                var offer = Dialog<ContinueDialog>(Game.Screens.Dialog.ContinueDialog);
                // The longest reason the offer gives.
                offer.GetComponent<ContinueDialog>()!.SetReason(LevelEndType.BombExplode);
                Host.RunFrame();
                return offer;
            case "settings": return Dialog<SettingsDialog>(Game.Screens.Dialog.SettingsDialog);
            case "gameover":
                // A new best the saved data cannot hold: every part of the screen is up.
                PlatformServices.SaveHealth = new InMemorySaveHealth { State = SaveState.Failing };
                var over = Show(Scene.GameEndSceneEndless, new LevelEndData(LevelEndType.BombExplode, 123456, 10f, 0) { Level = new Level { Type = GameType.Bomb } });
                // The score counts up on this screen. Waiting for the end of the count means the
                // label is measured with the final 123456 and not with a shorter number on the
                // way.
                Host.RunUntil(() => over.GetComponent<GameOverScene>()!.CountDone, 400);
                Host.RunFrame();
                return over;
            case "rating": return Dialog<RatingDialog>(Game.Screens.Dialog.RatingDialog);
            case "loading": return Dialog<LoadingDialog>(Game.Screens.Dialog.LoadingDialog);
            case "board":
                LeaderboardDialog.Open(new Boards(), new Dictionary<GameType, string> { [GameType.Default] = "a", [GameType.Rotate_Hexa] = "b" });
                Host.RunSeconds(0.3f);
                return UI.TopDialog!.GameObject;
            case "ad":
                var ads = new AdScreens();
                // The assertion makes a refused ad fail here, rather than later as a null Current.
                Assert.True(ads.ShowFullScreen(1, rewarded: true, _ => { }));
                Host.RunSeconds(1f);
                return ads.Current!.GameObject;
            default: throw new ArgumentException(screen);
        }
    }

    private GameObject Dialog<T>(string name) where T : BaseDialog
    {
        var d = UI.DoShowDialog<T>(name)!;
        Host.RunSeconds(0.3f);
        return d.GameObject;
    }

    /// <summary>Every bound label under <paramref name="root"/> that does not fit its box, described.</summary>
    private static List<string> Overflows(GameObject root)
    {
        var found = new List<string>();
        foreach (var l in root.GetComponentsInChildren<LocalisedText>(false))
        {
            var text = l.GetComponent<Text>()!;
            // A label that is switched off or empty draws nothing, so it cannot overflow.
            if (!text.IsActiveAndEnabled || text.Value.Length == 0) continue;
            var box = LocalisedText.BoxOf(text);
            // Measured at the size the window will draw, which the smallest drawn size can raise
            // above the font size. Checking the plain font size would pass labels that overflow in
            // a small window.
            var size = TextFit.Drawn(text.FontSize, LocalisedText.ScaleOf(text));
            // The value may already hold the line breaks put in by fitting, so the width is that
            // of the widest line and the height counts the lines.
            var lines = text.Value.Split('\n');
            var widest = lines.Max(s => TextFit.Measure(s, size, text.Bold));
            var height = lines.Length * size * TextFit.LINE_HEIGHT;
            // Half a unit is allowed for rounding: in a box 200 wide, a line of 200.4 passes and
            // one of 200.6 is reported.
            if (widest > box.X + 0.5f || height > box.Y + 0.5f)
                found.Add($"{Path(text.GameObject)} \"{text.Value.Replace("\n", "⏎")}\": {widest:F0}×{height:F0} in {box.X:F0}×{box.Y:F0}");
        }
        return found;
    }

    /// <summary>
    /// Recurses up to the object without a parent, so a failure names the label from the root down,
    /// as in Root/Safe/Title.
    /// </summary>
    private static string Path(GameObject go) => go.Transform.Parent == null ? go.Name : Path(go.Transform.Parent.GameObject) + "/" + go.Name;

    public static TheoryData<string, int, int> PseudoCases()
    {
        var data = new TheoryData<string, int, int>();
        // Twelve screens in two orientations give 24 cases.
        foreach (var screen in new[] { "stats", "map", "pause", "confirm", "notice", "rating", "loading", "board", "ad", "continue", "settings", "gameover" })
        {
            data.Add(screen, 1080, 1920);
            data.Add(screen, 1920, 1080);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PseudoCases))]
    public void In_the_pseudo_language_no_text_of_a_converted_screen_overflows_at_the_smallest_windows(string screen, int w, int h)
    {
        UIScreen.Set(w, h);
        // 12 window pixels at a scale of 0.375 are 32 units of the design screen, so text is
        // fitted as if no font were smaller than 32.
        TextFit.SmallestDrawn = 12f / SmallestWindowScale;
        Tr.Use(Languages.PSEUDO);
        var root = Open(screen);
        // Without this a screen that has no bound labels would pass with nothing measured.
        Assert.NotEmpty(root.GetComponentsInChildren<LocalisedText>(false));
        var overflows = Overflows(root);
        Assert.True(overflows.Count == 0, $"{screen} at {w}x{h}:\n" + string.Join("\n", overflows));
    }

    public static TheoryData<string, int, int> LanguageCases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var l in Languages.Shipped)
        {
            data.Add(l.Code, 1080, 1920);
            data.Add(l.Code, 1920, 1080);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LanguageCases))]
    public void The_pause_dialog_fits_in_every_language_with_none_of_its_english_left(string code, int w, int h)
    {
        UIScreen.Set(w, h);
        TextFit.SmallestDrawn = 12f / SmallestWindowScale;
        Tr.Use(code);
        var root = Open("pause");
        var overflows = Overflows(root);
        Assert.True(overflows.Count == 0, $"{code} at {w}x{h}:\n" + string.Join("\n", overflows));
        // Collects all the active texts, not just the bound ones, so a label that was never bound
        // to a message and still shows its English is caught too.
        var shown = root.GetComponentsInChildren<Text>(false).Where(t => t.IsActiveAndEnabled).Select(t => t.Value).ToList();
        Assert.Contains(Tr.Get("pause-resume"), shown);
        // English is left out because these words are its own correct texts. The comparison is
        // with the whole text of a label.
        if (code != Languages.ENGLISH)
            foreach (var english in new[] { "RESUME", "PAUSED", "SETTINGS" }) Assert.DoesNotContain(english, shown);
    }

    public static TheoryData<string, string, int, int> TranslatedScreenCases()
    {
        var data = new TheoryData<string, string, int, int>();
        // The screens here are opened in each shipped language, in both orientations, besides
        // their run in the pseudo language.
        foreach (var screen in new[] { "continue", "settings", "gameover" })
            foreach (var l in Languages.Shipped)
            {
                data.Add(screen, l.Code, 1080, 1920);
                data.Add(screen, l.Code, 1920, 1080);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(TranslatedScreenCases))]
    public void A_converted_screen_fits_in_every_language_at_the_smallest_windows(string screen, string code, int w, int h)
    {
        UIScreen.Set(w, h);
        TextFit.SmallestDrawn = 12f / SmallestWindowScale;
        Tr.Use(code);
        var overflows = Overflows(Open(screen));
        Assert.True(overflows.Count == 0, $"{screen} in {code} at {w}x{h}:\n" + string.Join("\n", overflows));
    }

    [Fact]
    public void Switching_the_language_redraws_the_open_screen_and_is_stored()
    {
        var root = Open("stats");
        // The two Text components are fetched once and read again after the switch, which proves
        // that the open screen was redrawn and not rebuilt. English is expected first because the
        // constructor has reset Tr.
        var title = root.Transform.Find("Safe/Title")!.GameObject.GetComponent<Text>()!;
        var mode = root.Transform.Find("Safe/Table/Row0/Mode")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("STATISTICS", title.Value);
        Assert.Equal("CLASSIC", mode.Value);

        LanguageSetting.Choose("de");
        Host.RunFrame();
        Assert.Equal("STATISTIK", title.Value);
        Assert.Equal("KLASSIK", mode.Value);
        Assert.Equal("de", LanguageSetting.Stored);

        // The row in the settings dialog moves on to the next language.
        Assert.Equal("fr", LanguageSetting.Next());
        // A damaged stored value reads as no choice: the system's language applies.
        DataManager.Instance.SetString(DataKey.language, "xx-nope");
        LanguageSetting.SystemLanguage = "ja";
        // Cleared so that the Japanese title can come only from the system language set above.
        LanguageSetting.CommandLine = null;
        LanguageSetting.Apply();
        Host.RunFrame();
        Assert.Equal("記録", title.Value);
        // The property is static, so it is set back to English to keep "ja" from reaching later
        // tests.
        LanguageSetting.SystemLanguage = Languages.ENGLISH;
    }
}
