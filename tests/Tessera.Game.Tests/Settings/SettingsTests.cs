/*
 * Checks that player settings get from the data store through GameSettings to what uses them:
 * sound, mouse lift, glyphs, fit hint and window. Tests either write raw values through Data and
 * call ApplyAll, or press the controls of the settings dialog and read both the store and the live
 * objects. The window is represented by a SetWindowFullscreen delegate that records the value it
 * gets. The glyph tests work on a single block, with no dialog.
 */
namespace Tessera.Game.Tests.Settings;

[Collection("World")]
public sealed class SettingsTests : ShellTest
{
    private static DataManager Data => DataManager.Instance;

    public override void Dispose()
    {
        // These statics outlive the test: a left-over delegate would go on writing to a finished
        // test's local, and a left-over lift or glyph flag would change what the next test in the
        // collection sees.
        GameSettings.SetWindowFullscreen = null;
        BlockObject.ShowGlyphs = false;
        FitHintMarks.Shown = false;
        PointerLift.MouseCells = PointerLift.DEFAULT_MOUSE_CELLS;
        base.Dispose();
    }

    /// <summary>
    /// NaN compares false with both ends of a range, so a plain clamp would let it through; it must
    /// read as 1, just like 7 and -0.5. Zero is in range and has to stay silent instead of turning
    /// into the default.
    /// </summary>
    [Theory]
    // stored value -> what the setting reads
    [InlineData(0.3f, 0.3f)]
    [InlineData(0f, 0f)]
    [InlineData(7f, 1f)]            // out of range: the default
    [InlineData(-0.5f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void A_stored_volume_out_of_range_or_not_a_number_reads_as_full(float stored, float read)
    {
        Data.SetFloat(DataKey.music_volume, stored);
        Data.SetFloat(DataKey.effects_volume, stored);
        Assert.Equal(read, GameSettings.MusicVolume);
        Assert.Equal(read, GameSettings.EffectsVolume);
    }

    [Theory]
    [InlineData(2.5f, 2.5f)]
    [InlineData(9f, PointerLift.DEFAULT_MOUSE_CELLS)]
    [InlineData(-1f, PointerLift.DEFAULT_MOUSE_CELLS)]
    [InlineData(float.NaN, PointerLift.DEFAULT_MOUSE_CELLS)]
    public void A_stored_mouse_lift_out_of_range_reads_as_the_default_and_is_applied_as_read(float stored, float read)
    {
        Data.SetFloat(DataKey.mouse_lift, stored);
        // The value as read must reach PointerLift, not the stored one: a stored 9 arrives there
        // as the default. No fullscreen delegate is set in this test, hence window: false.
        GameSettings.ApplyAll(window: false);
        Assert.Equal(read, GameSettings.MouseLift);
        Assert.Equal(read, PointerLift.MouseCells);
    }

    [Fact]
    public void Stored_settings_are_applied_at_start_up_to_the_sound_the_lift_the_glyphs_the_hint_and_the_window()
    {
        Data.SetFloat(DataKey.music_volume, 0.4f);
        Data.SetFloat(DataKey.effects_volume, 0.2f);
        Data.SetFloat(DataKey.mouse_lift, 1.5f);
        Data.SetBool(DataKey.colorblind_glyphs, true);
        Data.SetBool(DataKey.fit_hint, true);
        Data.SetBool(DataKey.fullscreen, true);
        // Null until the delegate runs, so the final Assert.True fails both when the window is
        // never told and when it is told false.
        bool? window = null;
        GameSettings.SetWindowFullscreen = on => window = on;
        var sound = new GameObject("Sound").AddComponent<SoundManager>();
        // One frame lets the new SoundManager start up before the settings are applied to it.
        Host.RunFrames(1);
        GameSettings.ApplyAll(window: true);
        Assert.Equal(0.4f, sound.MusicVolume);
        Assert.Equal(0.4f, sound.bgmSource!.Volume, 4);
        Assert.Equal(0.2f, sound.EffectsVolume);
        Assert.Equal(1.5f, PointerLift.MouseCells);
        Assert.True(BlockObject.ShowGlyphs);
        Assert.True(FitHintMarks.Shown);
        Assert.True(window);
    }

    [Fact]
    public void The_dialog_steps_the_volumes_and_the_lift_within_their_range_and_flips_the_switches_storing_each_change()
    {
        BareScreenManager();
        var sound = new GameObject("Sound").AddComponent<SoundManager>();
        bool? window = null;
        GameSettings.SetWindowFullscreen = on => window = on;
        var dialog = UI.DoShowDialog<SettingsDialog>(Dialog.SettingsDialog)!;
        Host.RunSeconds(0.5f);
        var go = dialog.GameObject;
        // Opened, it shows the stored values before anything is pressed.
        Assert.Equal("½ CELL", dialog.liftValue!.Value);
        Assert.Equal("OFF", dialog.fullscreenValue!.Value);

        // Nothing is stored yet, so the volume starts at 1 and three steps of 0.1 give 0.7. Five
        // steps up would reach 1.2 and twelve down -0.2, so both ends of the range are put to the
        // test.
        for (var i = 0; i < 3; i++) Tap(go, "Panel/Music/Down");
        Assert.Equal(0.7f, GameSettings.MusicVolume, 4);
        Assert.Equal(0.7f, sound.MusicVolume, 4);
        Assert.Equal("70%", dialog.musicValue!.Value);
        for (var i = 0; i < 5; i++) Tap(go, "Panel/Music/Up");
        Assert.Equal(1f, GameSettings.MusicVolume, 4);
        for (var i = 0; i < 12; i++) Tap(go, "Panel/Effects/Down");
        Assert.Equal(0f, GameSettings.EffectsVolume, 4);
        Assert.Equal("0%", dialog.effectsValue!.Value);

        // From half a cell, two presses down end at 0; eight presses up from there must stop at
        // the maximum of 3 cells.
        Tap(go, "Panel/MouseLift/Down");
        Tap(go, "Panel/MouseLift/Down");
        Assert.Equal(0f, PointerLift.MouseCells);
        Assert.Equal("ON THE POINTER", dialog.liftValue!.Value);
        for (var i = 0; i < 8; i++) Tap(go, "Panel/MouseLift/Up");
        Assert.Equal(PointerLift.MAX_MOUSE_CELLS, GameSettings.MouseLift);
        Assert.Equal("3 CELLS", dialog.liftValue.Value);

        // All three switches start off, so a single tap on each must turn the live value on and
        // store it.
        Tap(go, "Panel/Fullscreen/Switch");
        Tap(go, "Panel/Glyphs/Switch");
        Tap(go, "Panel/FitHint/Switch");
        Assert.True(window);
        Assert.True(Data.GetBool(DataKey.fullscreen));
        Assert.True(BlockObject.ShowGlyphs && Data.GetBool(DataKey.colorblind_glyphs));
        Assert.True(FitHintMarks.Shown && Data.GetBool(DataKey.fit_hint));
        Assert.Equal("ON", dialog.glyphsValue!.Value);

        // A click on the bar sets the volume where it lands; the keyboard never stops on the bar.
        var bar = go.Transform.Find("Panel/Music/Bar")!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        // The position along the bar maps straight onto the range 0 to 1, so a tap at 30 % of its
        // width gives 0.3.
        Host.Tap(new System.Numerics.Vector2(bar.X + bar.Width * 0.3f, bar.Center.Y));
        Assert.Equal(0.3f, GameSettings.MusicVolume, 4);
        Assert.DoesNotContain(EventSystem.Current!.ReachableButtons(), b => b.GameObject.Name == "Bar");
        // A press held on the bar follows the pointer while it moves, before any release.
        Host.TouchDown(new System.Numerics.Vector2(bar.X + bar.Width * 0.3f, bar.Center.Y));
        Host.TouchMove(new System.Numerics.Vector2(bar.X + bar.Width * 0.8f, bar.Center.Y));
        Host.FlushTouches();
        // The finger is still down here, so the new volume can come only from the move and not
        // from the release.
        Host.RunFrames(1);
        Assert.Equal(0.8f, GameSettings.MusicVolume, 4);
        Host.TouchUp(new System.Numerics.Vector2(bar.X + bar.Width * 0.8f, bar.Center.Y));
        Host.FlushTouches();

        // Esc closes it.
        UI.HandleBackKey();
        Host.RunSeconds(0.5f);
        Assert.Null(UI.TopDialog);
    }

    /// <summary>
    /// Zero has words of its own, halves are written as ½, and the plural starts above one cell.
    /// </summary>
    [Theory]
    [InlineData(0f, "ON THE POINTER")]
    [InlineData(0.5f, "½ CELL")]
    [InlineData(1f, "1 CELL")]
    [InlineData(1.5f, "1½ CELLS")]
    [InlineData(3f, "3 CELLS")]
    public void The_lift_reads_in_cells(float cells, string text) => Assert.Equal(text, SettingsDialog.LiftText(cells));

    [Fact]
    public void With_the_setting_on_a_filled_block_carries_its_colour_glyph_fading_with_it()
    {
        var view = BlockViewTemplate.Square.Instantiate<BlockObject>()!;
        view.SetIndex(2);
        view.SetState(BlockState.Filled);
        Host.RunFrames(1);
        Assert.False(view.glyphLook!.Enabled);

        // The flag changes under a block that is already filled; the next frame must pick it up
        // without another SetState call.
        BlockObject.ShowGlyphs = true;
        Host.RunFrames(1);
        Assert.True(view.glyphLook.Enabled);
        Assert.Equal(SpriteIds.Glyph(2), view.glyphLook.Sprite);
        view.SetState(BlockState.TestFill);
        Host.RunFrames(1);
        Assert.Equal(0.5f, view.glyphLook.Color.A, 3);
        // The index changes just as the block is emptied. No glyph may show then, and filling it
        // again must bring glyph 4, not the 2 it had before.
        view.SetIndex(4);
        view.SetState(BlockState.Empty);
        Host.RunFrames(1);
        Assert.False(view.glyphLook.Enabled);
        view.SetState(BlockState.Filled);
        Host.RunFrames(1);
        Assert.Equal(SpriteIds.Glyph(4), view.glyphLook.Sprite);
    }
}
