namespace Tessera.Game.Play;

/// <summary>
/// The fit hint (a player setting): a soft green glow under each resting tray piece that fits
/// somewhere on the board, so the player sees at once which pieces can still be played.
/// </summary>
public sealed class FitHintMarks : Behaviour
{
    /// <summary>Whether the marks show (the player's setting).</summary>
    public static bool Shown { get; set; }

    public GameController? controller;
    /// <summary>One mark per tray slot, in slot order.</summary>
    public GameObject?[] marks = [];

    protected override void LateUpdate()
    {
        var c = controller;
        for (var i = 0; i < marks.Length; i++)
        {
            var mark = marks[i];
            if (mark == null) continue;
            var g = c != null && i < c.blockGroups.Length ? c.blockGroups[i] : null;
            var show = Shown && g != null && g.HasPiece && g.Solvable && g.IsInactive();
            if (mark.ActiveSelf != show) mark.SetActive(show);
            if (show) mark.Transform.Position = g!.GetOriginPosition();
        }
    }

    /// <summary>The glow used as a mark (world units; drawn under the pieces).</summary>
    public static GameObject BuildMark(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = SpriteIds.FX_GLOW;
        sr.Size = new System.Numerics.Vector2(3.6f, 3.6f);
        sr.Color = new Color(0.11f, 0.82f, 0.63f, 0.55f);
        sr.SortingOrder = GameController.PIECE_Z_ORDER - 5;
        go.SetActive(false);
        return go;
    }
}
