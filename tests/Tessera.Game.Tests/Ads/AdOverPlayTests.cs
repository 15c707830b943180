using TouchInput = Tessera.Runtime.Input.Input;

namespace Tessera.Game.Tests.Ads;

/// <summary>A full-screen ad over a game in play: nothing of the game beneath answers the pointer or the keys.</summary>
[Collection("World")]
public sealed class AdOverPlayTests : PlayTests
{
    [Fact]
    public void Under_an_ad_no_tray_piece_rises_under_the_pointer_none_can_be_picked_and_the_keys_stay_with_the_ad()
    {
        var p = Open(GameType.Default, "", "0/-1;0/-1;0/-1;");
        new GameObject("UI").AddComponent<UIManager>();
        p.Host.RunFrame();
        var slot = p.Slot(0);
        var rest = slot.Transform.LocalScale.X;
        TouchInput.PointerPresent = true;
        p.Host.TouchUpWorld(slot.GetOriginPosition());             // the mouse rests on the piece, no button held
        p.Host.FlushTouches();
        Assert.True(PointerCursor.OverPickable);
        Assert.True(slot.Transform.LocalScale.X > rest);           // it rises towards the player

        var screens = new AdScreens();
        Assert.True(screens.ShowFullScreen(0, rewarded: true, _ => { }));
        p.Host.RunFrames(2);
        Assert.False(PointerCursor.OverPickable);
        Assert.Equal(rest, slot.Transform.LocalScale.X, 3);

        p.Host.PressKey(Key.Digit1);
        Assert.False(p.Controller.KeyboardHolding);
        p.DragTo(0, p.FingerFor(0, 303));
        p.Host.RunFrames(30);
        Assert.True(slot.HasPiece);
        Assert.Equal(0, p.Controller.Engine.GetFilledCount());
    }
}
