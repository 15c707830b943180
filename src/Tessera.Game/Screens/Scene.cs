namespace Tessera.Game.Screens;

/// <summary>Screen template names (each under "Prefabs/Scene/").</summary>
public static class Scene
{
    public const string LoadingScene = "LoadingScene";
    public const string GameScene = "GameScene";
    public const string MenuScene = "MenuScene";
    public const string GameEndScene = "GameEndScene";
    public const string GameEndSceneEndless = "GameEndScene_Endless";
    public const string LevelScene = "LevelScene";
    public const string StatsScene = "StatsScene";

    /// <summary>"GameEndScene" for the level type, "GameEndScene_Endless" for every other stored type.</summary>
    public static string GetGameEndScene() =>
        DataManager.Instance.GameType == GameType.Level ? GameEndScene : GameEndSceneEndless;
}

/// <summary>Dialog template names (each under "Prefabs/Dialog/").</summary>
public static class Dialog
{
    public const string ContinueDialog = "ContinueDialog";
    public const string PauseDialog = "PauseDialog";
    public const string HighscoreDialog = "HighscoreDialog";
    public const string NoticeDialog = "NoticeDialog";
    public const string RatingDialog = "RatingDialog";
    public const string ConfirmDialog = "ConfirmDialog";
    public const string LoadingDialog = "LoadingDialog";
    public const string LevelResultDialog = "LevelResultDialog";
    public const string SettingsDialog = "SettingsDialog";
}

/// <summary>Paths of the level map data.</summary>
public static class PredefineLevel
{
    /// <summary>"{0}/level_{1}": folder, level number.</summary>
    public const string LevelFormat = "{0}/level_{1}";
    public const string SeasonLevelConfig = "Data/Map/season_level";
    public const string GameLevel = "Data/Map/level_map";
    public const string DefaultGameLevel = "Data/Map/level_map";
}
