using System.Numerics;
using Game;
using Manager;
using Popup;
using Tessera.Game.Tests.Play;
using Tessera.Runtime.Rendering;
using Tessera.Runtime.Scene;
using Tessera.Runtime.UI;

namespace Tessera.Game.Tests.Shell;

/// <summary>
/// Windows of every shape from 4:3 to 21:9 (and upright 3:4 to 9:21): the design screen stretches
/// to the window, so bars stay under a tenth of it, and the screens laid out on the stretched
/// screen keep their buttons, texts, board and tray apart and inside it.
/// </summary>
[Collection("World")]
public sealed class WindowShapeTests : ShellTest
{
    /// <summary>Window width, height.</summary>
    public static TheoryData<int, int> Windows => new()
    {
        { 1024, 768 },   // 4:3
        { 1280, 800 },   // 16:10
        { 1280, 720 },   // 16:9
        { 2560, 1080 },  // 64:27, just past 21:9
        { 2520, 1080 },  // 21:9
        { 768, 1024 },   // 3:4
        { 800, 1280 },   // 10:16
        { 720, 1280 },   // 9:16
        { 1080, 2400 },  // 9:20
        { 1080, 2520 },  // 9:21
    };

    /// <summary>The share of the window left to bars when the design screen for it is fitted in.</summary>
    private static float BarShare(int w, int h)
    {
        var design = ScreenOrientation.DesignSizeFor(w, h);
        var scale = MathF.Min(w / design.X, h / design.Y);
        return 1f - design.X * scale * design.Y * scale / (w * h);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_design_screen_leaves_bars_of_at_most_a_tenth_and_keeps_its_16_9_area_whole(int w, int h)
    {
        Assert.True(BarShare(w, h) <= 0.10f, $"{w}x{h}: bars {BarShare(w, h):P1}");
        var design = ScreenOrientation.DesignSizeFor(w, h);
        var baseSize = w > h ? ScreenOrientation.LandscapeSize : ScreenOrientation.PortraitSize;
        Assert.True(design.X >= baseSize.X && design.Y >= baseSize.Y, $"{w}x{h}: design {design}");
        // The stretch is room: a canvas and the camera scale as on the 16:9 screen.
        Assert.Equal(baseSize, ScreenOrientation.BaseArea(design.X, design.Y));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void On_the_play_screen_nothing_overlaps_and_everything_is_inside_the_screen(int w, int h)
    {
        var design = ScreenOrientation.DesignSizeFor(w, h);
        UIScreen.Set(design.X, design.Y);
        var c = BootPlay();
        // With the pad's row of controls on show (the longest one).
        Tessera.Runtime.Input.InputDevices.Used(Tessera.Runtime.Input.InputDevice.Gamepad);
        Host.RunFrames(2);
        Assert.NotEmpty(Current<global::Game.UI.InputHints>().Shown);
        var cam = Camera.Main!;
        var rects = new List<(string Name, UIRect Rect)>();
        var (left, bottom, bw, bh) = c.boardRect;
        rects.Add(("board", UIRect.FromMinMax(cam.WorldToScreenPoint(new Vector3(left, bottom, 0)), cam.WorldToScreenPoint(new Vector3(left + bw, bottom + bh, 0)))));
        for (var i = 0; i < c.blockGroups.Length; i++)
        {
            var g = c.blockGroups[i];
            var half = g.blockSize * g.Transform.LocalScale.X / 2f;
            var min = new Vector2(g.GetBlocks().Min(b => b.Transform.Position.X), g.GetBlocks().Min(b => b.Transform.Position.Y)) - half;
            var max = new Vector2(g.GetBlocks().Max(b => b.Transform.Position.X), g.GetBlocks().Max(b => b.Transform.Position.Y)) + half;
            rects.Add(($"piece {i}", UIRect.FromMinMax(cam.WorldToScreenPoint(new Vector3(min, 0)), cam.WorldToScreenPoint(new Vector3(max, 0)))));
        }
        rects.AddRange(UiRects(UI.GetCurrentScene()!));
        AssertApartAndInside(rects, design, $"{w}x{h} play");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void On_the_menu_nothing_overlaps_and_everything_is_inside_the_screen(int w, int h)
    {
        var design = ScreenOrientation.DesignSizeFor(w, h);
        UIScreen.Set(design.X, design.Y);
        BareScreenManager();
        var menu = Show(Scene.MenuScene);
        Host.RunSeconds(1f);
        AssertApartAndInside(UiRects(menu).ToList(), design, $"{w}x{h} menu");
    }

    private GameController BootPlay()
    {
        DataManager.Instance.SetTutorialOn(false);
        DataManager.Instance.GameType = GameType.Default;
        PlayHost.SaveGameText(GameType.Default, PlayHost.Board([300, 301, 302]), "0/-1;24/-1;8/-1;");
        GameApp.Boot(Host.World);
        Host.RunUntil(() => UIManager.Instance?.GetCurrentScene()?.GetComponentInChildren<GameController>() is { SetupDone: true }, 600);
        Host.RunUntil(() => !UI.IsChangingScene, 120);
        var c = Current<GameController>();
        Host.RunUntil(() => c.TouchEnabled && !c.IsWaitingForSpawn, 300);
        Host.RunSeconds(1f);
        return c;
    }

    /// <summary>
    /// The screen's buttons and its texts outside buttons that show something, as laid out on screen.
    /// A text or a button inside another button belongs to it and is not counted apart.
    /// </summary>
    private static IEnumerable<(string Name, UIRect Rect)> UiRects(GameObject screen)
    {
        foreach (var b in screen.GetComponentsInChildren<Button>())
        {
            if (!b.GameObject.ActiveInHierarchy || !b.Focusable || Inside<Button>(b.GameObject)) continue;
            yield return (Path(b.GameObject), b.GetComponent<RectTransform>()!.GetScreenRect());
        }
        foreach (var t in screen.GetComponentsInChildren<Text>())
        {
            if (!t.GameObject.ActiveInHierarchy || string.IsNullOrWhiteSpace(t.Value) || t.Color.A < 0.05f || Inside<Button>(t.GameObject) || t.GetComponent<Button>() != null) continue;
            yield return (Path(t.GameObject), DrawnBox(t));
        }
    }

    // Bold capitals of the game's font average under half an em; measured 0.44 in the window.
    private const float EmPerChar = 0.5f;

    /// <summary>Where a text's letters are drawn: its lines' width at half an em a character, aligned in its rectangle, centred on its height.</summary>
    private static UIRect DrawnBox(Text t)
    {
        var layout = RectTransform.Resolve(t.GameObject);
        var r = layout.Rect;
        var size = t.FontSize * layout.Scale.Y;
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

    private static bool Inside<T>(GameObject go) where T : Behaviour
    {
        for (var p = go.Transform.Parent; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<T>() != null) return true;
        return false;
    }

    private static string Path(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names.Skip(1));
    }

    private static void AssertApartAndInside(List<(string Name, UIRect Rect)> rects, Vector2 screen, string where)
    {
        var problems = new List<string>();
        const float slack = 1f;
        foreach (var (name, r) in rects)
            if (r.X < -slack || r.Y < -slack || r.XMax > screen.X + slack || r.YMax > screen.Y + slack)
                problems.Add($"{name} {Show(r)} leaves the {screen.X}x{screen.Y} screen");
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i].Rect, rects[j].Rect);
                var overlapX = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
                var overlapY = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
                if (overlapX > slack && overlapY > slack) problems.Add($"{rects[i].Name} {Show(a)} overlaps {rects[j].Name} {Show(b)}");
            }
        Assert.True(problems.Count == 0, $"{where}:\n" + string.Join("\n", problems));
    }

    private static string Show(UIRect r) => $"({r.X:F0},{r.Y:F0} {r.Width:F0}x{r.Height:F0})";
}
