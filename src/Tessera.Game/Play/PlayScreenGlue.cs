namespace Tessera.Game.Play;

/// <summary>
/// Attaches the shell to the play screen built by the game: the top bar (score, best, combo meter,
/// clock, pause button), the screen's <see cref="GameScene"/> component and, when the screen manager
/// is running, the level UI controller that turns the end of a game into a continue offer or the
/// end screen. It also gives the shell's dialogs their way to end the game in progress.
/// </summary>
public static class PlayScreenGlue
{
    /// <summary>Registers the play screen's template and the shell's decoration of it (once, however often it is called).</summary>
    public static void Register()
    {
        GameSceneTemplate.Register();
        GameSceneTemplate.DecorateUi -= Decorate;
        GameSceneTemplate.DecorateUi += Decorate;
        PlayScreenHooks.EndGameInProgress = EndGameInProgress;
        ReviewCapture.Install();
    }

    /// <summary>Adds the shell's parts to a play screen's UI root.</summary>
    public static void Decorate(GameObject uiRoot, GameController controller)
    {
        var screen = uiRoot.Transform.Parent?.GameObject ?? uiRoot;
        var scene = screen.GetComponent<GameScene>() ?? screen.AddComponent<GameScene>();
        // Without a screen manager there is nowhere to show an offer or an end screen: the game
        // stays as it is when it ends (a bare play screen, as the play tests build it).
        var levelUi = UIManager.Instance != null ? uiRoot.AddComponent<LevelUIController>() : null;
        var topUi = TopUi.Build(uiRoot, () =>
        {
            // No pause once the game is over: the offer or the end screen is on its way.
            if (levelUi != null && levelUi.IsHandlingEnd) return;
            scene.OnButtonPauseTouched();
        });
        // The level mode's bar (targets, score target) and the layer its loot flies on.
        var levelBar = LevelTargetUi.BuildTopBar(topUi.Transform);
        topUi.LevelUi = levelBar.GameObject;
        var loot = UiKit.Fill("LootLayer", topUi.Transform);
        loot.GameObject.AddComponent<LootFlightLayer>();
        controller.topUi = topUi;
        PracticeBar.Build(uiRoot, controller);
        // Above the bars: the level's start panel.
        if (levelUi != null) levelUi.StartGamePanel = StartGameTargetPanel.Build(uiRoot.Transform).GameObject;
    }

    // The pause dialog's replay: the running game is closed with its score and no win.
    private static bool EndGameInProgress()
    {
        var controller = GameController.Current;
        // The tutorial is no game of its own: its score is never kept as a result or a best.
        if (controller == null || controller.Level == null || controller.IsTutorialRunning) return false;
        controller.ClearDataAndShowEnd(GameController.Score, false);
        return true;
    }
}
