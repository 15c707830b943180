using System.Numerics;

namespace Tessera.Game.Tests.Shell;

/// <summary>What a screen lays out, as drawn: its buttons and its texts' letters, and whether they keep apart and on screen.</summary>
internal static class LayoutCheck
{
    /// <summary>
    /// The screen's buttons and its texts that show something, as laid out on screen. A button inside
    /// another button belongs to it; a text is checked against everything but the buttons it sits in.
    /// </summary>
    public static IEnumerable<(string Name, UIRect Rect)> UiRects(GameObject screen)
    {
        foreach (var b in screen.GetComponentsInChildren<Button>())
        {
            if (!b.GameObject.ActiveInHierarchy || !b.Focusable || Inside<Button>(b.GameObject)) continue;
            yield return (Path(b.GameObject), b.GetComponent<RectTransform>()!.GetScreenRect());
        }
        foreach (var t in screen.GetComponentsInChildren<Text>())
        {
            if (!t.GameObject.ActiveInHierarchy || string.IsNullOrWhiteSpace(t.Value) || t.Color.A < 0.05f || t.GetComponent<Button>() != null) continue;
            yield return (Path(t.GameObject), DrawnBox(t));
        }
    }

    // Bold capitals of the game's font average under half an em; measured 0.44 in the window.
    private const float EmPerChar = 0.5f;

    /// <summary>Where a text's letters are drawn: its lines' width at half an em a character, aligned in its rectangle, centred on its height.</summary>
    public static UIRect DrawnBox(Text t)
    {
        var layout = RectTransform.Resolve(t.GameObject);
        var r = layout.Rect;
        var size = t.DrawnSize;
        var lines = t.Value.Split('\n');
        var width = lines.Max(l => l.Length) * EmPerChar * size;
        var height = size * lines.Length;
        var x = t.Align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.XMax - width,
            _ => r.Center.X - width / 2f,
        };
        return new UIRect(x, r.Center.Y - height / 2f, width, height);
    }

    public static bool Inside<T>(GameObject go) where T : Behaviour
    {
        for (var p = go.Transform.Parent; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<T>() != null) return true;
        return false;
    }

    public static string Path(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names.Skip(1));
    }

    public static void AssertApartAndInside(List<(string Name, UIRect Rect)> rects, Vector2 screen, string where)
    {
        var problems = new List<string>();
        const float slack = 1f;
        foreach (var (name, r) in rects)
            if (r.X < -slack || r.Y < -slack || r.XMax > screen.X + slack || r.YMax > screen.Y + slack)
                problems.Add($"{name} {Show(r)} leaves the {screen.X}x{screen.Y} screen");
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
            {
                // A text inside a button is its caption.
                if (rects[j].Name.StartsWith(rects[i].Name + "/", StringComparison.Ordinal) || rects[i].Name.StartsWith(rects[j].Name + "/", StringComparison.Ordinal)) continue;
                var (a, b) = (rects[i].Rect, rects[j].Rect);
                var overlapX = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
                var overlapY = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
                if (overlapX > slack && overlapY > slack) problems.Add($"{rects[i].Name} {Show(a)} overlaps {rects[j].Name} {Show(b)}");
            }
        Assert.True(problems.Count == 0, $"{where}:\n" + string.Join("\n", problems));
    }

    public static string Show(UIRect r) => $"({r.X:F0},{r.Y:F0} {r.Width:F0}x{r.Height:F0})";
}
