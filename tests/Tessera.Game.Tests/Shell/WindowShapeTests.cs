using System.Numerics;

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
        InputDevices.Used(InputDevice.Gamepad);
        Host.RunFrames(2);
        Assert.NotEmpty(Current<InputHints>().Shown);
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
        rects.AddRange(LayoutCheck.UiRects(UI.GetCurrentScene()!));
        LayoutCheck.AssertApartAndInside(rects, design, $"{w}x{h} play");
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
        LayoutCheck.AssertApartAndInside(LayoutCheck.UiRects(menu).ToList(), design, $"{w}x{h} menu");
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

}
