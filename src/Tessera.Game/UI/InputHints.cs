using System.Numerics;

namespace Tessera.Game.UI;

/// <summary>
/// The play screen's row of controls just above the banner: the keys ("ENTER DROP", "ESC BACK" …)
/// after a key was pressed, the pad's buttons ("A DROP", "B BACK" …, drawn as the pad's coloured
/// badges) after the pad was used, nothing while the mouse plays. It follows the device used last,
/// live, and shows the turn only in the games that turn pieces.
/// </summary>
public sealed class InputHints : Behaviour
{
    public const float FONT_SIZE = 30f;
    public const float ROW_HEIGHT = 60f;
    private const float GLYPH = 50f;
    private const float GAP = 34f;
    // Bold capitals of the game's font average under half an em.
    private const float EM_PER_CHAR = 0.56f;

    public GameController? controller;
    private RectTransform? _row;
    private (InputDevice Device, bool Turn)? _shown;

    /// <summary>The labels on show, in order (empty while the mouse plays).</summary>
    public IReadOnlyList<string> Shown { get; private set; } = [];

    /// <summary>One control: the key or button glyphs, and what it does.</summary>
    public readonly record struct Hint(string[] Glyphs, string Action);

    /// <summary>The controls listed for a device; the turn only when pieces turn.</summary>
    public static IReadOnlyList<Hint> For(InputDevice device, bool turn)
    {
        var list = new List<Hint>();
        if (device == InputDevice.Gamepad)
        {
            list.Add(new(["LB", "RB"], "PIECE"));
            list.Add(new(["A"], "DROP"));
            list.Add(new(["B"], "BACK"));
            if (turn) list.Add(new(["Y"], "TURN"));
            list.Add(new(["LT"], "BOMB"));
            list.Add(new(["RT"], "SWITCH"));
        }
        else if (device == InputDevice.Keyboard)
        {
            list.Add(new(["1", "2", "3"], "PIECE"));
            list.Add(new(["ARROWS"], "MOVE"));
            list.Add(new(["ENTER"], "DROP"));
            list.Add(new(["ESC"], "BACK"));
            if (turn) list.Add(new(["R"], "TURN"));
        }
        return list;
    }

    /// <summary>Adds the row to the play screen's interface root.</summary>
    public static InputHints Build(GameObject uiRoot, GameController controller)
    {
        var row = UiKit.Rect("InputHints", uiRoot.Transform, new Vector2(0.5f, 0f), new Vector2(1000, ROW_HEIGHT), new Vector2(0, AdBanner.PORTRAIT_HEIGHT + 4 + ROW_HEIGHT / 2));
        // In a wide window the row fits the strip between the board and the banner.
        const float landscapeScale = 0.85f;
        row.InLandscape(new Vector2(0.5f, 0f), new Vector2(1000, ROW_HEIGHT), new Vector2(0, AdBanner.LANDSCAPE_HEIGHT + 2 + landscapeScale * ROW_HEIGHT / 2), landscapeScale);
        var hints = row.GameObject.AddComponent<InputHints>();
        hints._row = row;
        hints.controller = controller;
        hints.Refresh();
        return hints;
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Rebuilds the row when the device used last or the turning changed.</summary>
    public void Refresh()
    {
        if (_row == null) return;
        var device = InputDevices.Last;
        var turn = controller != null && controller.IsRotatingGame;
        if (_shown == (device, turn)) return;
        _shown = (device, turn);
        var t = _row.Transform;
        while (t.Children.Count > 0)
        {
            var child = t.Children[^1].GameObject;
            child.Transform.SetParent(null);
            GameObject.Destroy(child);
        }
        var hints = For(device, turn);
        Shown = hints.Select(h => string.Join(" ", h.Glyphs) + " " + h.Action).ToList();
        if (hints.Count == 0) return;
        // Laid out left to right and centred: glyphs, then the action, then a gap.
        var width = hints.Sum(h => h.Glyphs.Sum(g => GlyphWidth(g) + 6f) + 6f + TextWidth(h.Action)) + GAP * (hints.Count - 1);
        var x = -width / 2f;
        var left = new Vector2(0.5f, 0.5f);
        foreach (var h in hints)
        {
            foreach (var g in h.Glyphs)
            {
                var w = GlyphWidth(g);
                Glyph(t, g, device, new Vector2(x + w / 2f, 0), w);
                x += w + 6f;
            }
            x += 6f;
            var tw = TextWidth(h.Action);
            UiKit.Label("Action", t, h.Action, left, new Vector2(tw, ROW_HEIGHT), new Vector2(x + tw / 2f, 0), FONT_SIZE, UiKit.Ink, align: TextAlign.Left);
            x += tw + GAP;
        }
    }

    private static float TextWidth(string text) => text.Length * EM_PER_CHAR * FONT_SIZE;

    private static float GlyphWidth(string glyph) => MathF.Max(GLYPH, TextWidth(glyph) * 0.8f + 24f);

    /// <summary>A key cap (keyboard, bumpers, triggers) or a round face button in the pad's colour.</summary>
    private static void Glyph(Transform parent, string glyph, InputDevice device, Vector2 at, float width)
    {
        var face = device == InputDevice.Gamepad && glyph.Length == 1;
        var fill = face ? glyph switch
        {
            "A" => UiKit.Green,
            "B" => UiKit.Red,
            "X" => UiKit.Blue,
            _ => UiKit.Gold,
        } : UiKit.PanelDeep;
        var cap = UiKit.PanelBox("Glyph", parent, new Vector2(0.5f, 0.5f), new Vector2(width, GLYPH), at, fill);
        cap.RaycastTarget = false;
        if (face) cap.BorderScale = 1.2f;
        UiKit.Label("Key", cap.Transform, glyph, new Vector2(0.5f, 0.5f), new Vector2(width, GLYPH), Vector2.Zero, FONT_SIZE * 0.8f, face ? UiKit.LabelOn(fill) : UiKit.Ink);
    }
}
