/*
 * Checks text size, reduced motion, high contrast and colour shapes, both as stored settings and
 * as what they do to the screen. Settings go in by one of three ways: through the dialog, through
 * GameSettings, or straight into the static Comfort values when only the effect matters. The
 * layout tests build a screen at a given window and text size, let it settle and hand its
 * rectangles to LayoutCheck. As Comfort is static, Dispose resets it so that no later test runs
 * with large text or without motion.
 */
using System.Numerics;

namespace Tessera.Game.Tests.Shell;

/// <summary>The comfort settings: each changes what it says, live, and is there again after a restart.</summary>
[Collection("World")]
public sealed class ComfortTests : ShellTest
{
    private static DataManager Data => DataManager.Instance;

    public override void Dispose()
    {
        Comfort.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Half a second lets the dialog finish opening, so that taps land on its controls and layout
    /// is measured at rest.
    /// </summary>
    private SettingsDialog OpenSettings()
    {
        var dialog = UI.DoShowDialog<SettingsDialog>(Dialog.SettingsDialog)!;
        Host.RunSeconds(0.5f);
        return dialog;
    }

    [Fact]
    public void The_three_rows_change_their_setting_live_store_it_and_a_restart_applies_it_again()
    {
        BareScreenManager();
        var dialog = OpenSettings();
        var go = dialog.GameObject;
        Assert.Equal("NORMAL", dialog.textSizeValue!.Value);
        // Each tap moves one size on, from normal to large to larger; a third one, at the end of
        // the test, leads back to normal.
        Tap(go, "Panel/TextSize/Switch");
        Assert.Equal(TextSize.Large, Comfort.TextSize);
        Assert.Equal("LARGE", dialog.textSizeValue.Value);
        Tap(go, "Panel/TextSize/Switch");
        Assert.Equal("LARGER", dialog.textSizeValue.Value);
        Tap(go, "Panel/ReducedMotion/Switch");
        Tap(go, "Panel/HighContrast/Switch");
        Assert.True(Motion.Reduced);
        Assert.True(Comfort.HighContrast);
        Assert.Equal("ON", dialog.motionValue!.Value);

        // A restart: the process forgets, the store remembers.
        Comfort.Reset();
        // Shows that the reset really cleared the live value; without this the checks after
        // ApplyAll could pass on what was left from before.
        Assert.Equal(TextSize.Normal, Comfort.TextSize);
        GameSettings.ApplyAll(window: false);
        Assert.Equal(TextSize.Larger, Comfort.TextSize);
        Assert.True(Motion.Reduced);
        Assert.True(Comfort.HighContrast);

        // Round again to normal.
        Tap(go, "Panel/TextSize/Switch");
        Assert.Equal(TextSize.Normal, GameSettings.TextSize);
        // Normal size must take the lower limit away altogether and not just lower it.
        Assert.Equal(0f, Text.SizeFloor);
    }

    /// <summary>
    /// The row cycles through three sizes, so -1 and 3 lie just outside them and 99 far outside;
    /// each must fall back to normal.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(99)]
    public void A_damaged_stored_text_size_reads_as_normal(int stored)
    {
        Data.SetInt(DataKey.text_size, stored);
        Assert.Equal(TextSize.Normal, GameSettings.TextSize);
    }

    /// <summary>
    /// Large lifts small texts to 32 design pixels, as 32 × 0.375 = 12, and leaves 60 alone. Larger
    /// then adds a third to everything: 24 becomes 32 and then 42.667, and 60 becomes 80.
    /// </summary>
    [Theory]
    // text size, a text laid out at this many design pixels -> drawn at
    [InlineData(TextSize.Normal, 24f, 24f)]
    [InlineData(TextSize.Normal, 60f, 60f)]
    [InlineData(TextSize.Large, 24f, 32f)]
    [InlineData(TextSize.Large, 60f, 60f)]
    [InlineData(TextSize.Larger, 24f, 42.667f)]
    [InlineData(TextSize.Larger, 60f, 80f)]
    public void Large_raises_every_text_to_12_pixels_at_the_smallest_window_and_larger_adds_a_third(TextSize size, float design, float drawn)
    {
        Comfort.TextSize = size;
        Assert.Equal(drawn, Text.Sized(design), 2);
        // 405 × 720 shows 0.375 window pixels per design pixel.
        if (size != TextSize.Normal) Assert.True(Text.Sized(design) * 0.375f >= 12f - 1e-3f);
    }

    /// <summary>
    /// Both directions at design size, each with both raised text sizes. The look in the smallest
    /// window is not set up but worked out, by multiplying drawn sizes by 0.375.
    /// </summary>
    public static TheoryData<int, int, TextSize> SmallestWindows => new()
    {
        { 1080, 1920, TextSize.Large }, { 1920, 1080, TextSize.Large },
        { 1080, 1920, TextSize.Larger }, { 1920, 1080, TextSize.Larger },
    };

    [Theory]
    [MemberData(nameof(SmallestWindows))]
    public void At_large_text_the_menu_and_the_settings_keep_their_texts_and_buttons_apart_and_on_screen(int w, int h, TextSize size)
    {
        UIScreen.Set(w, h);
        Comfort.TextSize = size;
        BareScreenManager();
        var menu = Show(Scene.MenuScene);
        Host.RunSeconds(0.5f);
        // Hidden and empty texts are left out, since they draw nothing that could be too small.
        var texts = menu.GetComponentsInChildren<Text>().Where(t => t.GameObject.ActiveInHierarchy && t.Value.Length > 0).ToList();
        Assert.All(texts, t => Assert.True(t.DrawnSize * 0.375f >= 12f - 1e-3f, $"{t.Value}: {t.DrawnSize * 0.375f:F1} px"));
        LayoutCheck.AssertApartAndInside(LayoutCheck.UiRects(menu).ToList(), new Vector2(w, h), $"{w}x{h} {size} menu");
        var dialog = OpenSettings();
        LayoutCheck.AssertApartAndInside(LayoutCheck.UiRects(dialog.GameObject).ToList(), new Vector2(w, h), $"{w}x{h} {size} settings");
        // The dialog has to be closed, and given time to go, before the statistics screen is shown
        // and measured.
        dialog.OnClose();
        Host.RunSeconds(0.5f);
        var stats = Show(Scene.StatsScene);
        Host.RunSeconds(0.5f);
        LayoutCheck.AssertApartAndInside(LayoutCheck.UiRects(stats).ToList(), new Vector2(w, h), $"{w}x{h} {size} statistics");
    }

    [Theory]
    [MemberData(nameof(SmallestWindows))]
    public void At_large_text_the_play_screen_keeps_its_texts_and_buttons_apart_and_on_screen(int w, int h, TextSize size)
    {
        UIScreen.Set(w, h);
        // Written to the store and not to Comfort, because here the start-up itself has to apply
        // it; the check after the scene has loaded proves that it did.
        Data.SetInt(DataKey.text_size, (int)size);
        Data.SetTutorialOn(false);
        Data.GameType = GameType.Time;
        PlayHost.SaveGameText(GameType.Time, PlayHost.Board([300, 301]), "0/-1;24/-1;8/-1;");
        GameApp.Boot(Host.World);
        Host.RunUntil(() => UIManager.Instance?.GetCurrentScene()?.GetComponentInChildren<GameController>() is { SetupDone: true }, 600);
        Host.RunUntil(() => !UI.IsChangingScene, 120);
        Assert.Equal(size, Comfort.TextSize);
        InputDevices.Used(InputDevice.Gamepad);
        Host.RunSeconds(1f);
        LayoutCheck.AssertApartAndInside(LayoutCheck.UiRects(UI.GetCurrentScene()!).ToList(), new Vector2(w, h), $"{w}x{h} {size} play");
    }

    [Fact]
    public void Reduced_motion_stops_bursts_shakes_and_flashes_and_loot_arrives_at_once()
    {
        Comfort.ReducedMotion = true;
        var fx = new GameObject("fx").AddComponent<ParticleSystem>();
        fx.Bursts.Add(new ParticleBurst(0f, 20));
        fx.Play();
        Host.RunFrames(3);
        Assert.Empty(fx.Particles);

        var cam = new GameObject("cam").AddComponent<Camera>();
        var shake = cam.GameObject.AddComponent<CameraShakeListener>();
        // A frame passes before the event is sent, so that the listener has started and can hear
        // it.
        Host.RunFrames(1);
        EventDispatcher.Instance.EmitEvent(EventID.Shake);
        var moved = false;
        for (var i = 0; i < 10; i++)
        {
            Host.RunFrame();
            // Collected over ten frames, because a shake could be back at zero by the time the
            // last one is looked at.
            moved |= cam.Transform.LocalPosition != Vector3.Zero;
        }
        // The count shows that the event did arrive, so the still camera is due to the setting and
        // not to a missed message.
        Assert.Equal(1, shake.ShakeCount);
        Assert.False(moved);

        var effects = new GameObject("Effects").AddComponent<EffectController>();
        var block = new GameObject("block").AddComponent<BlockObject>();
        Host.RunFrames(1);
        var arrived = false;
        effects.ShowLootItem(block, new Item(ItemType.Block, 0), new Vector3(3, 3, 0), () => arrived = true);
        // No frame has run since the call, so the callback must have been made within ShowLootItem
        // itself.
        Assert.True(arrived);

        // And with it off, the same burst does fly.
        Comfort.ReducedMotion = false;
        // The same system and burst as before, which proves that the empty result above came from
        // the setting and not from a faulty burst.
        fx.Play();
        Host.RunFrames(2);
        Assert.NotEmpty(fx.Particles);
    }

    [Fact]
    public void High_contrast_darkens_empty_cells_to_3_to_1_outlines_the_pieces_and_plains_the_background()
    {
        foreach (var colour in UiKit.BlockColors)
        {
            // Each colour is taken at its darkest shade. Against a dark empty cell that is the
            // weakest contrast, so if it reaches 3 to 1 the brighter parts of a block do too.
            var face = colour * new Color(UiKit.FACE_SHADE_MIN, UiKit.FACE_SHADE_MIN, UiKit.FACE_SHADE_MIN);
            Assert.True(Contrast.Ratio(face, BlockObject.HighContrastEmpty) >= 3.0, $"{colour}: {Contrast.Ratio(face, BlockObject.HighContrastEmpty):F2}");
        }
        DataManager.Instance.SetTutorialOn(false);
        PlayHost.SaveGameText(GameType.Default, PlayHost.Board([300, 301]), "0/-1;0/-1;0/-1;");
        GameApp.Boot(Host.World);
        Host.RunUntil(() => UIManager.Instance?.GetCurrentScene()?.GetComponentInChildren<GameController>() is { SetupDone: true }, 600);
        Host.RunUntil(() => !UI.IsChangingScene, 120);
        var c = Current<GameController>();
        var background = Current<GameBackground>().background!;
        // Kept to check later that switching the setting off brings back this very sprite.
        var designed = background.Sprite;

        GameSettings.HighContrast = true;
        Host.RunFrames(2);
        // The saved board fills 300 and 301, so 500 is an empty cell: it is darkened but gets no
        // outline, while filled cells and tray pieces do.
        Assert.Equal(BlockObject.HighContrastEmpty, c.BlockMap[500].emptyLook!.Color);
        Assert.True(c.BlockMap[300].Outline is { Enabled: true });
        Assert.True(c.blockGroups[0].GetBlocks()[0].Outline is { Enabled: true });
        // The pattern is also false when there is no outline at all, so an empty cell need not
        // have one.
        Assert.False(c.BlockMap[500].Outline is { Enabled: true });
        Assert.Equal(SpriteIds.WHITE, background.Sprite);

        GameSettings.HighContrast = false;
        Host.RunFrames(2);
        // A white tint leaves the sprite's own colours unchanged, so this is the normal look
        // again.
        Assert.Equal(Color.White, c.BlockMap[500].emptyLook!.Color);
        Assert.False(c.BlockMap[300].Outline!.Enabled);
        Assert.Equal(designed, background.Sprite);
    }

    [Fact]
    public void Colour_shapes_are_drawn_on_the_tray_the_board_the_preview_and_the_level_targets_and_result_card_alike()
    {
        DataManager.Instance.SetTutorialOn(false);
        PlayHost.SaveGameText(GameType.Default, PlayHost.Board([300, 301], colour: 4), "0/-1;0/-1;0/-1;");
        GameApp.Boot(Host.World);
        Host.RunUntil(() => UIManager.Instance?.GetCurrentScene()?.GetComponentInChildren<GameController>() is { SetupDone: true }, 600);
        Host.RunUntil(() => !UI.IsChangingScene, 120);
        var c = Current<GameController>();
        // The key press below would be lost if it came before the controller takes input.
        Host.RunUntil(() => c.TouchEnabled && !c.IsWaitingForSpawn, 300);
        GameSettings.ColorBlindGlyphs = true;
        // Picks up the piece in the first slot, which fills KeyboardPreview with the cells it
        // would cover.
        Host.PressKey(Key.Digit1);
        Host.RunFrames(1);
        var piece = c.blockGroups[0].GetBlocks()[0];
        var preview = c.BlockMap[c.KeyboardPreview[0]];
        // The board's colour 4 is set by the save, while the tray's is read from the piece. The
        // preview has to carry the piece's shape, not that of the cell below it.
        foreach (var (where, view, colour) in new[] { ("board", c.BlockMap[300], 4), ("tray", piece, piece.GetIndex()), ("preview", preview, piece.GetIndex()) })
        {
            Assert.True(view.glyphLook!.Enabled, where);
            Assert.Equal(SpriteIds.Glyph(colour), view.glyphLook.Sprite);
        }

        // A level's colour target, in the bar and on the result card (the same view), carries the shape too; a score target none.
        var target = UiKit.Rect("Target", UI.Transform, new Vector2(0.5f, 0.5f), new Vector2(120, 120), Vector2.Zero).GameObject.AddComponent<LevelTargetItem>();
        // The view is built by hand here, so its icon must be set before SetItem is called.
        target._icon = UiKit.Picture("Icon", target.Transform, null, new Vector2(0.5f, 0.5f), new Vector2(100, 100), Vector2.Zero);
        // The second argument, 3, picks the colour and so the shape; 5 is the amount to collect.
        target.SetItem(new Item(ItemType.Block, 3, 5));
        Host.RunFrames(1);
        Assert.True(target.Glyph is { GameObject.ActiveSelf: true });
        Assert.Equal(SpriteIds.Glyph(3), target.Glyph!.Sprite);
        target.SetItem(new Item(ItemType.Score, 0, 100));
        Host.RunFrames(1);
        Assert.False(target.Glyph!.GameObject.ActiveSelf);
        // Goes back to a colour target first; otherwise the shape would be hidden because of the
        // score target, and switching the setting off would prove nothing.
        target.SetItem(new Item(ItemType.Block, 1, 5));
        GameSettings.ColorBlindGlyphs = false;
        Host.RunFrames(1);
        Assert.False(target.Glyph!.GameObject.ActiveSelf);
        Assert.False(c.BlockMap[300].glyphLook!.Enabled);
    }
}
