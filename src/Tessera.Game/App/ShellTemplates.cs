/*
 * Maps template paths to the static Build methods that make the shell's screens and dialogs, so
 * UIManager can create them by name. GameApp.Boot calls Register before it adds UIManager, whose
 * Awake then calls RegisterMissingDialogs to fill in dialog paths still absent. The path prefixes
 * here must equal UIManager.SCENE_PATH and DIALOG_PATH, or its lookups miss the entry.
 */
namespace Tessera.Game.App;

/// <summary>Registers the shell's screen and dialog templates under their paths.</summary>
public static class ShellTemplates
{
    /// <summary>Every template the shell builds, by path.</summary>
    public static readonly (string Path, Func<Transform?, GameObject> Build)[] All =
    {
        ("Prefabs/Scene/" + Scene.LoadingScene, LoadingScene.Build),
        ("Prefabs/Scene/" + Scene.MenuScene, MenuScene.Build),
        ("Prefabs/Scene/" + Scene.GameEndSceneEndless, GameOverScene.Build),
        ("Prefabs/Scene/" + Scene.StatsScene, StatsScene.Build),
        ("Prefabs/Dialog/" + Dialog.PauseDialog, PauseDialog.Build),
        ("Prefabs/Dialog/" + Dialog.ContinueDialog, ContinueDialog.Build),
        ("Prefabs/Dialog/" + Dialog.HighscoreDialog, HighscoreDialog.Build),
        ("Prefabs/Dialog/" + Dialog.NoticeDialog, NoticeDialog.Build),
        ("Prefabs/Dialog/" + Dialog.ConfirmDialog, ConfirmDialog.Build),
        ("Prefabs/Dialog/" + Dialog.LoadingDialog, LoadingDialog.Build),
        ("Prefabs/Dialog/" + Dialog.RatingDialog, RatingDialog.Build),
        ("Prefabs/Dialog/" + Dialog.SettingsDialog, SettingsDialog.Build),
        ("Prefabs/Dialog/" + NotEnoughCoinsDialog.NAME, NotEnoughCoinsDialog.Build),
        ("Prefabs/Dialog/" + BoosterOfferDialog.NAME, BoosterOfferDialog.Build),
        ("Prefabs/Dialog/" + FullScreenAdDialog.NAME, FullScreenAdDialog.Build),
        ("Prefabs/Dialog/" + LeaderboardDialog.NAME, LeaderboardDialog.Build),
        ("Prefabs/Dialog/" + ConfigEditor.NAME, ConfigEditor.Build),
        ("Prefabs/Dialog/" + UnsavedQuitDialog.NAME, UnsavedQuitDialog.Build),
        ("Prefabs/Dialog/" + TipDialog.NAME, TipDialog.Build),
        ("Prefabs/Scene/" + DailyScene.NAME, DailyScene.Build),
        ("Prefabs/Dialog/" + DailyResultDialog.NAME, DailyResultDialog.Build),
    };

    /// <summary>Registers (or replaces) every shell template and the game-type icons.</summary>
    public static void Register()
    {
        // Must run before UIManager.Start, which opens the loading screen only if its path is
        // already registered.
        foreach (var (path, build) in All) Templates.Register(path, build);
        // The icon and level templates are not in All, so RegisterMissingDialogs does not add
        // them.
        ModeIconTemplates.Register();
        LevelTemplates.Register();
    }

    /// <summary>Registers the dialog templates whose paths have none yet (a test's stand-in stays).</summary>
    public static void RegisterMissingDialogs()
    {
        // Entries under "Prefabs/Scene/" fail the case-sensitive prefix test, so in a scene built
        // without Register, UIManager.Start finds no loading screen from here and waits for a
        // request. After Boot every dialog path is present and the loop adds nothing.
        foreach (var (path, build) in All)
            if (path.StartsWith("Prefabs/Dialog/", StringComparison.Ordinal) && !Templates.Contains(path)) Templates.Register(path, build);
    }
}
