/*
 * Plays games in a 1920 by 1080 window and checks where the board, tray and camera end up, also
 * when the window turns to 1080 by 1920 in mid-game. Each test opens its game through
 * OpenLandscape, then compares world positions, or their projection through the main camera, with
 * the window's edges or GameSceneTemplate's values. Screen size and main camera are static, so the
 * constructor and Dispose both call PlayHost.Fresh, and the shared collection keeps xUnit from
 * running these tests beside others in it.
 */
using System.Numerics;

namespace Tessera.Game.Tests.Play;

[Collection("World")]
public sealed class LandscapeLayoutTests : IDisposable
{
    private PlayHost? _play;

    public LandscapeLayoutTests() => PlayHost.Fresh();

    public void Dispose()
    {
        _play?.Dispose();
        PlayHost.Fresh();
    }

    /// <summary>
    /// The size is set before Open so that the game starts in a wide window instead of being turned
    /// into one. Call this once per test: a second call would replace _play and leave the first
    /// host undisposed.
    /// </summary>
    private PlayHost OpenLandscape(GameType type)
    {
        _play = new PlayHost();
        UIScreen.Set(1920, 1080);
        return _play.Open(type);
    }

    [Theory]
    [InlineData(GameType.Default)]
    [InlineData(GameType.Classic_Hexa)]
    public void In_a_wide_window_the_board_is_whole_on_screen_and_the_tray_stands_right_of_it(GameType type)
    {
        var p = OpenLandscape(type);
        var cam = Camera.Main!;
        // boardRect is in world units from the lower left corner; projecting two opposite corners
        // gives the pixel box that the limits below refer to.
        var (left, bottom, width, height) = p.Controller.boardRect;
        var boardMin = cam.WorldToScreenPoint(new Vector3(left, bottom, 0));
        var boardMax = cam.WorldToScreenPoint(new Vector3(left + width, bottom + height, 0));
        Assert.InRange(boardMin.Y, 0f, 1080f);
        Assert.InRange(boardMax.Y, 0f, 1080f);
        // Centred across the window and at least three quarters of its height.
        Assert.InRange((boardMin.X + boardMax.X) / 2f, 950f, 970f);
        Assert.True(boardMax.Y - boardMin.Y > 0.75f * 1080f, $"board {boardMax.Y - boardMin.Y} px high");
        for (var i = 0; i < 3; i++)
        {
            var slot = cam.WorldToScreenPoint(p.Slot(i).Transform.Position);
            Assert.True(slot.X > boardMax.X + 100 && slot.X < 1920 - 100, $"slot {i} at x {slot.X}");
            Assert.InRange(slot.Y, 100f, 1000f);
        }
        // Top to bottom: pieces 1, 2, 3.
        Assert.True(p.Slot(0).Transform.Position.Y > p.Slot(1).Transform.Position.Y);
        Assert.True(p.Slot(1).Transform.Position.Y > p.Slot(2).Transform.Position.Y);
    }

    [Fact]
    public void A_drag_in_a_wide_window_drops_where_it_is_aimed()
    {
        var p = OpenLandscape(GameType.Default);
        // Counted before the drop, which uses the piece up. The board starts empty, so an equal
        // number of filled cells means the whole piece landed.
        var piece = p.Slot(0).GetBlockIdArray().Length;
        p.Drop(0, 303);
        Assert.Equal(piece, p.Controller.BlockMap.Count(kv => p.Controller.Engine.IsFilled(kv.Key)));
        Assert.True(p.Controller.Engine.IsFilled(303));
    }

    [Fact]
    public void Turning_the_window_moves_the_tray_and_the_camera_live_and_back()
    {
        var p = OpenLandscape(GameType.Default);
        var landscapeHome = p.Slot(1).GetOriginPosition();
        UIScreen.Set(1080, 1920);
        // One frame is all the layout gets to follow the new size: home, drawn position and camera
        // must all have changed by then.
        p.Host.RunFrames(1);
        Assert.Equal(GameSceneTemplate.TrayHome(1, landscape: false), p.Slot(1).GetOriginPosition());
        Assert.Equal(GameSceneTemplate.TrayHome(1, landscape: false), p.Slot(1).Transform.Position);
        Assert.Equal(GameSceneTemplate.CAMERA_SIZE, Camera.Main!.OrthographicSize);
        UIScreen.Set(1920, 1080);
        p.Host.RunFrames(1);
        Assert.Equal(landscapeHome, p.Slot(1).Transform.Position);
        Assert.Equal(GameSceneTemplate.CAMERA_SIZE_LANDSCAPE, Camera.Main!.OrthographicSize);
    }

    [Fact]
    public void A_piece_held_while_the_window_turns_returns_to_its_new_home()
    {
        var p = OpenLandscape(GameType.Default);
        var slot = p.Slot(2);
        p.Host.TouchDownWorld(slot.GetOriginPosition());
        p.Host.TouchMoveWorld(slot.GetOriginPosition() + new Vector3(-1f, 0, 0));
        p.Host.RunFrames(3);
        Assert.Equal(GroupState.Active, slot.state);
        // The window turns with the finger still down. The piece must stay Active through it, and
        // its release has to use the portrait home, not the one it was lifted from.
        UIScreen.Set(1080, 1920);
        p.Host.RunFrames(1);
        Assert.Equal(GroupState.Active, slot.state);
        // Released far from the board: the piece goes to the portrait tray.
        p.Host.TouchUp(new Vector2(540, 5));
        p.Host.FlushTouches();
        p.WaitForPlay();
        Assert.Equal(GameSceneTemplate.TrayHome(2, landscape: false), slot.Transform.Position);
    }

    [Theory]
    [InlineData(GameType.Rotate)]
    [InlineData(GameType.Rotate_Hexa)]
    public void In_a_wide_window_every_piece_and_its_rotate_mark_stay_inside_the_view_above_the_banner(GameType type)
    {
        var p = OpenLandscape(type);
        var cam = Camera.Main!;
        // OrthographicSize is half the view's height, so the view ends that far above and below
        // the camera.
        var top = cam.Transform.Position.Y + cam.OrthographicSize;
        // The bottom banner covers 7.5 % of the window's height.
        var bottom = cam.Transform.Position.Y - cam.OrthographicSize + 0.075f * 2 * cam.OrthographicSize;
        var templates = GameManager.Instance!;
        for (var t = 0; templates.GetTemplate(t) is { } template; t++)
        {
            if (template.BlockIdArray.Length < 2) continue;
            // Template t fills the top and bottom slots, the ones nearest the view's edges, and -1
            // leaves the middle one empty.
            p.Controller.LoadSavedBlockGroup([(t, -1), (-1, -1), (t, -1)]).Wait();
            p.Host.RunSeconds(0.3f);
            foreach (var slot in new[] { p.Slot(0), p.Slot(2) })
            {
                var half = slot.blockSize.Y * slot.Transform.LocalScale.Y / 2;
                var mark = slot.rotateMark!;
                var markHalf = mark.GetComponent<SpriteRenderer>()!.Size.Y * slot.Transform.LocalScale.Y / 2;
                // Positions are centres, so half a scaled height is added to reach the outer edge.
                var highest = MathF.Max(slot.GetBlocks().Max(b => b.Transform.Position.Y) + half, mark.Transform.Position.Y + markHalf);
                var lowest = slot.GetBlocks().Min(b => b.Transform.Position.Y) - half;
                Assert.True(highest <= top, $"{type} template {t}: reaches {highest:F2}, the view ends at {top:F2}");
                Assert.True(lowest >= bottom, $"{type} template {t}: reaches down to {lowest:F2}, the banner starts at {bottom:F2}");
            }
        }
    }
}
