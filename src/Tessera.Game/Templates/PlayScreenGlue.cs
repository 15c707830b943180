using Tessera.Runtime.Templates;

namespace Game;

/// <summary>Attaches the shell's top bar, end-of-game handling and loot targets to the play screen built by the game.</summary>
public static class PlayScreenGlue
{
    /// <summary>
    /// Registers the play screen's template: the game's own build, with the shell's screen component
    /// on its root (the pause button's handler, and what the back key looks for).
    /// </summary>
    public static void Register()
    {
        Templates.Register(GameSceneTemplate.PATH, parent =>
        {
            var root = GameSceneTemplate.Build(parent);
            root.AddComponent<Popup.GameScene>();
            return root;
        });
    }
}
