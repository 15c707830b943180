namespace Tessera.Game.Levels;

/// <summary>Registers the level mode's screens under their template paths.</summary>
public static class LevelTemplates
{
    /// <summary>The level mode's templates, by path.</summary>
    public static readonly (string Path, Func<Transform?, GameObject> Build)[] All =
    {
        ("Prefabs/Scene/" + Scene.LevelScene, LevelScene.Build),
        ("Prefabs/Scene/" + Scene.GameEndScene, GameEndScene.Build),
        ("Prefabs/Dialog/" + Dialog.LevelResultDialog, LevelResultDialog.Build),
    };

    /// <summary>Registers (or replaces) every level-mode template.</summary>
    public static void Register()
    {
        foreach (var (path, build) in All) Templates.Register(path, build);
    }
}
