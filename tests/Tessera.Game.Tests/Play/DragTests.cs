using System.Numerics;
using TouchInput = Tessera.Runtime.Input.Input;

namespace Tessera.Game.Tests.Play;

/// <summary>Where a held piece is drawn while the pointer moves and rests, for a finger and for a mouse.</summary>
[Collection("World")]
public sealed class DragTests : IDisposable
{
    private PlayHost? _play;

    public DragTests() => PlayHost.Fresh();

    public void Dispose()
    {
        TouchInput.IsMousePointer = false;
        PointerLift.MouseCells = PointerLift.DEFAULT_MOUSE_CELLS;
        _play?.Dispose();
        PlayHost.Fresh();
    }

    private PlayHost Open(bool mouse)
    {
        TouchInput.IsMousePointer = mouse;
        _play = new PlayHost();
        PlayHost.SaveGameText(GameType.Default, "", "0/-1;0/-1;0/-1;");
        return _play.Open(GameType.Default);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_piece_moved_in_one_report_and_then_held_still_catches_up_with_the_pointer_and_lands_there(bool mouse)
    {
        var p = Open(mouse);
        var from = p.Slot(0).GetOriginPosition();
        var finger = p.FingerFor(0, 303);
        p.Host.TouchDownWorld(from);
        p.Host.TouchMoveWorld(finger);
        p.Host.FlushTouches();
        // No further report from the player: the pointer rests.
        p.Host.RunFrames(2);
        var drawn = p.Slot(0).Transform.Position;
        Assert.True(Vector3.Distance(finger + p.Slot(0).LiftOffset, drawn) < 0.05f, $"piece at {drawn}, pointer at {finger}");
        Assert.True(p.Controller.BlockMap[303].GetState() == BlockState.TestFill, "the preview shows the landing cell");
        p.Host.TouchUpWorld(finger);
        p.Host.FlushTouches();
        p.WaitForPlay();
        Assert.True(p.Controller.Engine.IsFilled(303));
    }

    [Theory]
    [InlineData(false, 2.2f)]       // a finger: the piece floats two cells up, clear of the fingertip
    [InlineData(true, 0.5f * 1.1f)] // a mouse: just above the pointer, half a cell
    public void A_lifted_piece_is_held_above_the_pointer_by_the_lift_of_its_pointer(bool mouse, float lift)
    {
        var p = Open(mouse);
        var from = p.Slot(0).GetOriginPosition();
        p.Host.TouchDownWorld(from);
        p.Host.FlushTouches();
        p.Host.RunSeconds(0.2f); // the lift animation takes 0.05 s
        var drawn = p.Slot(0).Transform.Position;
        Assert.Equal(from.X, drawn.X, 3);
        Assert.Equal(from.Y + lift, drawn.Y, 3);
    }

    [Theory]
    [InlineData(1.25f, 1.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(99f, PointerLift.MAX_MOUSE_CELLS)]
    [InlineData(float.NaN, PointerLift.DEFAULT_MOUSE_CELLS)]
    public void The_mouse_lift_setting_keeps_to_its_range(float set, float read)
    {
        PointerLift.MouseCells = set;
        Assert.Equal(read, PointerLift.MouseCells);
    }
}
