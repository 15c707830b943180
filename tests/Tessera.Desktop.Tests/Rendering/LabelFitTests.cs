using Raylib_cs;
using TextSize = Tessera.Desktop.Rendering.TextSize;

namespace Tessera.Desktop.Tests.Rendering;

/// <summary>
/// Every label of the menu, the map, the pause and settings dialogs, the end screens and the ad
/// screens, laid out headless at the supported window sizes and measured with the game's own
/// glyphs at the size the window draws it: no line may be wider than the label's box.
/// </summary>
[Collection("World")]
public sealed class LabelFitTests : IDisposable
{
    private static readonly string AssetsDir = Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>Each supported window size at each text size the settings offer.</summary>
    public static TheoryData<int, int, Game.UI.TextSize> Windows
    {
        get
        {
            var data = new TheoryData<int, int, Game.UI.TextSize>();
            foreach (var size in Enum.GetValues<Game.UI.TextSize>())
                foreach (var (w, h) in new[] { (405, 720), (540, 960), (720, 405), (1280, 720) })
                    data.Add(w, h, size);
            return data;
        }
    }

    public LabelFitTests()
    {
        PlatformServices.ResetToDefaults();
        EncryptedPlayerPrefs.ResetKeyMaterial();
        Templates.Clear();
        ManagerUtils.Reset();
        // Each case sets its text size (another test may have left another one set).
        Comfort.Reset();
        Log.Capture = true;
    }

    public void Dispose()
    {
        HouseAds.ResetSituation();
        Comfort.Reset();
        Templates.Clear();
        ManagerUtils.Reset();
        Log.Capture = false;
        Log.ClearCaptured();
        PlatformServices.ResetToDefaults();
    }

    /// <summary>The labels of <paramref name="root"/> on show whose widest line is wider than their box (by more than a pixel on screen).</summary>
    private static IEnumerable<string> Overflows(GameObject root, string where, Font regular, Font bold, float windowScale)
    {
        foreach (var t in root.GetComponentsInChildren<Text>())
        {
            if (!t.GameObject.ActiveInHierarchy || string.IsNullOrWhiteSpace(t.Value) || t.Color.A < 0.05f) continue;
            var box = RectTransform.Resolve(t.GameObject).Rect;
            var size = TextSize.Drawn(t.DrawnSize, windowScale);
            var width = SceneRenderer.TextWidth(t.Bold ? bold : regular, t.Value, size);
            if ((width - box.Width) * windowScale > 1f)
                yield return $"{where}: {PathOf(t.GameObject)} \"{t.Value.Replace("\n", "\\n")}\" is {width:F0} wide in a box of {box.Width:F0}";
        }
    }

    private static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void No_label_of_the_shell_screens_is_wider_than_its_box(int w, int h, Game.UI.TextSize textSize)
    {
        Comfort.TextSize = textSize;
        var letterbox = DesignScreen.For(w, h);
        var prepared = GameFonts.Prepare(AssetsDir, ArtScale.ForWindow(w, h));
        Assert.True(prepared.Complete);
        var faults = new List<string>();
        try
        {
            using var host = new HeadlessHost(letterbox.DesignWidth, letterbox.DesignHeight, seed: 7);
            var (regular, bold) = (prepared.Regular!.Font, prepared.Bold!.Font);
            // Raylib measures nothing for a font without a texture once a window has been opened in the
            // process (another test's); the copies measured here name one (only glyph metrics are read).
            regular.Texture.Id = bold.Texture.Id = 1;
            // The glyph metrics measure without a window: a bold capital is about half an em.
            var probe = SceneRenderer.TextWidth(bold, "MMMMMMMMMM", 100f) / 1000f;
            Assert.InRange(probe, 0.6f, 1.2f);
            ShellTemplates.Register();
            Templates.Register("Prefabs/Scene/LoadingScene", p => new GameObject("Blank", p));
            new GameObject("Seasons").AddComponent<LevelSeasonManager>();
            var ui = new GameObject("UIManager").AddComponent<UIManager>();
            host.RunUntil(() => !ui.IsChangingScene && ui.GetCurrentScene() != null, 200);
            var scale = letterbox.Scale;

            GameObject Screen(string scene, object? data = null)
            {
                ui.DoShowScene(scene, null, null, data);
                host.RunUntil(() => !ui.IsChangingScene, 300);
                host.RunSeconds(3f);
                return ui.GetCurrentScene()!;
            }
            void Check(GameObject root, string where) => faults.AddRange(Overflows(root, where, regular, bold, scale));

            Check(Screen(Scene.MenuScene), "menu");
            Check(Screen(Scene.LevelScene), "map");
            var map = ui.GetCurrentScene()!.GetComponentInChildren<LevelScene>()!;
            // The longest notice the map gives.
            map.OnCellClicked(LevelSeasonManager.Instance!.ActiveEvent!.MaxLevel);
            Check(ui.GetCurrentScene()!, "map with its notice");

            var level = new Level { Type = GameType.Level, Name = "Windmill Hills" };
            var won = new LevelEndData(LevelEndType.Completed, 1530, 42f, 0) { Level = level, LevelNumber = 12, Coins = 50 };
            var lost = new LevelEndData(LevelEndType.NoMoreMove, 420, 42f, 0) { Level = level, LevelNumber = 12 };
            Check(Screen(Scene.GameEndScene, won), "level won");
            Check(Screen(Scene.GameEndScene, lost), "level lost");
            var endless = new LevelEndData(LevelEndType.NoMoreMove, 12345, 42f, 0) { Level = new Level { Type = GameType.Bomb_Hexa, Name = "endless_bomb_hexa" } };
            Check(Screen(Scene.GameEndSceneEndless, endless), "endless end");

            foreach (var dialog in new[] { Dialog.PauseDialog, Dialog.SettingsDialog })
            {
                var d = ui.DoShowDialog<BaseDialog>(dialog)!;
                host.RunSeconds(1f);
                Check(d.GameObject, dialog);
                d.DoHide();
                host.RunSeconds(1f);
            }

            var ads = new AdScreens();
            for (var creative = 0; creative < HouseAds.All.Count; creative++)
                foreach (var rewarded in new[] { false, true })
                {
                    Assert.True(ads.ShowFullScreen(creative, rewarded, _ => { }));
                    host.RunSeconds(0.5f);
                    Check(ads.Current!.GameObject, $"{(rewarded ? "rewarded" : "interstitial")} ad {creative}");
                    // Run out: the rewarded ad's last words.
                    host.RunSeconds(FullScreenAdDialog.REWARDED_SECONDS);
                    Check(ads.Current!.GameObject, $"{(rewarded ? "rewarded" : "interstitial")} ad {creative}, ended");
                    ads.Current!.Close();
                    host.RunSeconds(1f);
                }
            for (var creative = 0; creative < HouseAds.All.Count; creative++)
            {
                ads.ShowBanner("test", creative);
                host.RunSeconds(1f);
                Check(Assert.IsType<AdBanner>(ads.Banner).GameObject, $"banner {creative}");
            }
        }
        finally
        {
            GameFonts.Release(prepared.Regular);
            GameFonts.Release(prepared.Bold);
        }
        Assert.True(faults.Count == 0, $"{w}x{h} at {textSize} text:\n" + string.Join("\n", faults.Distinct()));
    }
}
