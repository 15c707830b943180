using Tessera.Runtime.Rendering;
using Tessera.Runtime.Scene;

namespace Game;

/// <summary>The play screen's background picture; dimmed while the tutorial runs.</summary>
public sealed class GameBackground : Behaviour
{
    public SpriteRenderer? background;

    /// <summary>Tints the picture (0.6, 0.6, 0.6) while the tutorial runs, white otherwise.</summary>
    public void ApplyTutorialTint(bool tutorialRuns)
    {
        if (background != null) background.Color = tutorialRuns ? new Color(0.6f, 0.6f, 0.6f, 1f) : Color.White;
    }
}
