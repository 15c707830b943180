using System.Numerics;

namespace Tessera.Game.Play;

/// <summary>
/// The play screen's background picture; dimmed while the tutorial runs. It grows past its designed
/// size wherever the window's shape shows more of the world (a 4:3 or an ultra-wide window, a tall
/// phone-like one), so no bare edge shows.
/// </summary>
public sealed class GameBackground : Behaviour
{
    public SpriteRenderer? background;
    private Vector2? _designed;

    /// <summary>Tints the picture (0.6, 0.6, 0.6) while the tutorial runs, white otherwise.</summary>
    public void ApplyTutorialTint(bool tutorialRuns)
    {
        if (background != null) background.Color = tutorialRuns ? new Color(0.6f, 0.6f, 0.6f, 1f) : Color.White;
    }

    private string? _designedSprite;
    private bool _plain;

    /// <summary>The flat colour of the background in high contrast.</summary>
    public static readonly Color PlainColor = Color.FromBytes(0x0A, 0x0D, 0x22);

    protected override void LateUpdate()
    {
        Cover();
        // High contrast: one flat dark colour behind the board, nothing to read the pieces against.
        var plain = Comfort.HighContrast;
        if (background == null || plain == _plain) return;
        if (plain) _designedSprite = background.Sprite;
        background.Sprite = plain ? SpriteIds.WHITE : _designedSprite;
        background.Color = plain ? PlainColor : Color.White;
        _plain = plain;
    }

    /// <summary>Makes the picture at least as large as the main camera's view around it (and a shake's margin).</summary>
    public void Cover()
    {
        var cam = Camera.Main;
        if (background == null || cam == null) return;
        _designed ??= background.Size;
        var view = cam.ViewSize;
        var offset = cam.Transform.Position - background.Transform.Position;
        var need = new Vector2(2f * (MathF.Abs(offset.X) + view.X / 2f) + 1f, 2f * (MathF.Abs(offset.Y) + view.Y / 2f) + 1f);
        background.Size = Vector2.Max(_designed.Value, need);
    }
}
