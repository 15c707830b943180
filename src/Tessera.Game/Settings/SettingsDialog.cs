using System.Globalization;
using System.Numerics;

namespace Tessera.Game.Settings;

/// <summary>
/// The settings ("SettingsDialog"), from the menu and the pause dialog: music and effects volume
/// (in tenths), fullscreen, the mouse lift (in half cells), the colour-blind glyphs, the fit hint and
/// the comfort settings (text size, reduced motion, high contrast) and "show tips again".
/// Every change is stored with the saved data and applied at once; every control is a button, so
/// Tab and Enter reach them all.
/// </summary>
public sealed class SettingsDialog : BaseDialog
{
    public const float VOLUME_STEP = 0.1f;
    public const float LIFT_STEP = 0.5f;

    public Image? musicFill, effectsFill;
    public Text? musicValue, effectsValue, liftValue;
    public Text? fullscreenValue, glyphsValue, hintValue, motionValue, contrastValue, textSizeValue;
    public Image? fullscreenBox, glyphsBox, hintBox, motionBox, contrastBox;
    /// <summary>The volume bars (a press on one and a drag along it set the volume) and their setters.</summary>
    public readonly List<(Button Bar, Func<float> Get, Action<float> Set)> bars = new();

    protected override void OnEnable()
    {
        GameSettings.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable() => GameSettings.Changed -= Refresh;

    // The controls are wired after the component is added: the first full refresh comes here.
    protected override void Start() => Refresh();

    // A press held on a volume bar follows the pointer along it, in tenths (one store write per step).
    protected override void Update()
    {
        var pressed = EventSystem.Current?.PressedButton;
        if (pressed == null) return;
        foreach (var (bar, get, set) in bars)
        {
            if (bar != pressed) continue;
            var v = BarFraction(bar.GetComponent<RectTransform>()!);
            if (MathF.Abs(v - get()) > 0.001f) set(v);
        }
    }

    /// <summary>One volume step up (+1) or down (−1), kept within 0 … 1 and on whole tenths.</summary>
    public static float Step(float value, int direction, float step, float max) =>
        Math.Clamp(MathF.Round((value + direction * step) / step) * step, 0f, max);

    public void OnMusic(int direction) => GameSettings.MusicVolume = Step(GameSettings.MusicVolume, direction, VOLUME_STEP, 1f);

    public void OnEffects(int direction)
    {
        GameSettings.EffectsVolume = Step(GameSettings.EffectsVolume, direction, VOLUME_STEP, 1f);
        // A sample at the new level.
        GameSounds.Play(Sound.BlockPut);
    }

    public void OnLift(int direction) => GameSettings.MouseLift = Step(GameSettings.MouseLift, direction, LIFT_STEP, PointerLift.MAX_MOUSE_CELLS);
    public void OnFullscreen() => GameSettings.Fullscreen = !GameSettings.Fullscreen;
    public void OnGlyphs() => GameSettings.ColorBlindGlyphs = !GameSettings.ColorBlindGlyphs;
    public void OnHint() => GameSettings.FitHint = !GameSettings.FitHint;
    public void OnReducedMotion() => GameSettings.ReducedMotion = !GameSettings.ReducedMotion;
    public void OnHighContrast() => GameSettings.HighContrast = !GameSettings.HighContrast;

    /// <summary>Normal, large, larger and round again.</summary>
    public void OnTextSize() => GameSettings.TextSize = (TextSize)(((int)GameSettings.TextSize + 1) % 3);

    /// <summary>"NORMAL", "LARGE", "LARGER", in the player's language.</summary>
    public static string TextSizeText(TextSize size) => Tr.Get(size switch
    {
        TextSize.Large => "settings-text-large",
        TextSize.Larger => "settings-text-larger",
        _ => "settings-text-normal",
    });

    /// <summary>The tips button's caption before and after it is pressed, in the player's language.</summary>
    public static string SHOW_TIPS_TEXT => Tr.Get("settings-show-tips");
    public static string TIPS_RESET_TEXT => Tr.Get("settings-tips-reset");

    /// <summary>"Show tips again": every first-time tip shows once more; the button says so.</summary>
    public void OnShowTipsAgain(Text? caption)
    {
        TipMemory.Reset();
        caption?.Bind("settings-tips-reset");
    }

    public override void OnBackKey() => OnClose();

    public void OnClose()
    {
        if (IsHiding) return;
        DoHide();
    }

    /// <summary>Where the pointer is along a bar, 0 … 1, rounded to tenths.</summary>
    public static float BarFraction(RectTransform bar)
    {
        var events = EventSystem.Current;
        var r = bar.GetScreenRect();
        if (events == null || r.Width <= 0) return 1f;
        var f = (events.PointerPosition.X - r.X) / r.Width;
        return Math.Clamp(MathF.Round(f * 10f) / 10f, 0f, 1f);
    }

    /// <summary>"ON THE POINTER", "½ CELL", "1 CELL", "1½ CELLS" …, in the player's language (its plural forms for whole cells).</summary>
    public static string LiftText(float cells)
    {
        if (cells <= 0f) return Tr.Get("settings-lift-pointer");
        var whole = (int)MathF.Floor(cells + 1e-3f);
        var half = cells - whole > 0.25f;
        if (whole == 0) return Tr.Get("settings-lift-half");
        return half ? Tr.Get("settings-lift-cells-half", ("n", whole)) : Tr.Get("settings-lift-cells", ("n", whole));
    }

    private void Refresh()
    {
        SetVolume(musicFill, musicValue, GameSettings.MusicVolume);
        SetVolume(effectsFill, effectsValue, GameSettings.EffectsVolume);
        liftValue.Refresh();
        SetSwitch(fullscreenBox, fullscreenValue, GameSettings.Fullscreen);
        SetSwitch(glyphsBox, glyphsValue, GameSettings.ColorBlindGlyphs);
        SetSwitch(hintBox, hintValue, GameSettings.FitHint);
        SetSwitch(motionBox, motionValue, GameSettings.ReducedMotion);
        SetSwitch(contrastBox, contrastValue, GameSettings.HighContrast);
        textSizeValue.Refresh();
    }

    private static void SetVolume(Image? fill, Text? value, float v)
    {
        if (fill != null) fill.FillAmount = v;
        if (value != null) value.Value = ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    private static void SetSwitch(Image? box, Text? value, bool on)
    {
        if (box != null) box.Color = on ? UiKit.Green : UiKit.PanelDeep;
        if (value != null)
        {
            value.Bind(on ? "settings-on" : "settings-off");
            value.Color = on ? UiKit.Ink : UiKit.Muted;
        }
    }

    /// <summary>The "SettingsDialog" template.</summary>
    public static GameObject Build(Transform? parent)
    {
        // Twelve rows: one column upright, two side by side in a wide window.
        const int rowCount = 12, perColumn = 6;
        const float rowHeight = 118f, wideRowHeight = 125f;
        // A switch row's caption runs up to 30 pixels short of its 220-pixel switch (the row is 800 wide).
        const float SWITCH_CAPTION_WIDTH = 550f;
        var size = new Vector2(900, 250 + rowCount * rowHeight);
        var wide = new Vector2(1760, 280 + perColumn * wideRowHeight);
        var root = DialogParts.Root(Dialog.SettingsDialog, parent, out var panel, size, "", UiKit.Blue);
        DialogParts.TitleOf(panel)?.Bind("settings-title");
        var dialog = root.AddComponent<SettingsDialog>();
        var p = panel.Transform;
        var top = DialogParts.Top;
        var left = new Vector2(0f, 0.5f);
        var right = new Vector2(1f, 0.5f);
        var y = -130f;
        var rows = new List<RectTransform>();

        // The caption is fitted to its box: a larger text size shrinks a long one (REDUCED MOTION)
        // to the smallest size allowed rather than run into the row's switch. A row whose only
        // control is a switch at its right end gives its caption the room up to the switch.
        RectTransform Row(string name, string captionKey, float captionWidth = 330)
        {
            var row = UiKit.Rect(name, p, top, new Vector2(800, 110), new Vector2(0, y));
            UiKit.Label("Caption", row.Transform, "", left, new Vector2(captionWidth, 60), new Vector2(0, 0), 36, UiKit.Ink, align: TextAlign.Left).Bind(captionKey);
            y -= rowHeight;
            rows.Add(row);
            return row;
        }

        (Image Fill, Text Value) Volume(string name, string captionKey, Action<int> step, Func<float> get, Action<float> set)
        {
            var row = Row(name, captionKey);
            var r = row.Transform;
            UiKit.ButtonBox("Down", r, new Vector2(0.5f, 0.5f), new Vector2(84, 84), new Vector2(-70, 0), UiKit.PanelDeep, "–", () => step(-1), fontSize: 52);
            var frame = UiKit.PanelBox("Bar", r, new Vector2(0.5f, 0.5f), new Vector2(220, 34), new Vector2(80, 0), UiKit.PanelDeep);
            frame.BorderScale = 0.3f;
            // A press on the bar sets the volume where it lands and follows a drag (the steppers serve the keyboard).
            var barButton = frame.GameObject.AddComponent<Button>();
            barButton.Focusable = false;
            barButton.PressedScale = 1f;
            barButton.HoverScale = 1f;
            var barRect = frame.GetComponent<RectTransform>()!;
            barButton.OnClick.AddListener(() => set(BarFraction(barRect)));
            dialog.bars.Add((barButton, get, set));
            var fill = UiKit.Picture("Fill", frame.Transform, UiSpriteIds.WHITE, left, new Vector2(204, 18), new Vector2(8, 0), UiKit.Gold);
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            UiKit.ButtonBox("Up", r, new Vector2(0.5f, 0.5f), new Vector2(84, 84), new Vector2(230, 0), UiKit.PanelDeep, "+", () => step(1), fontSize: 52);
            var value = UiKit.Label("Value", r, "100%", right, new Vector2(100, 50), new Vector2(0, 0), 32, UiKit.Gold, align: TextAlign.Right);
            return (fill, value);
        }

        (Image Box, Text Value) Switch(string name, string captionKey, Action toggle)
        {
            var row = Row(name, captionKey, SWITCH_CAPTION_WIDTH);
            var b = UiKit.ButtonBox("Switch", row.Transform, right, new Vector2(220, 90), Vector2.Zero, UiKit.PanelDeep, "", toggle, fontSize: 40).BindCaption("settings-off");
            return (b.GetComponent<Image>()!, b.GetComponentInChildren<Text>()!);
        }

        (dialog.musicFill, dialog.musicValue) = Volume("Music", "settings-music", dialog.OnMusic, () => GameSettings.MusicVolume, v => GameSettings.MusicVolume = v);
        (dialog.effectsFill, dialog.effectsValue) = Volume("Effects", "settings-effects", dialog.OnEffects, () => GameSettings.EffectsVolume, v => { GameSettings.EffectsVolume = v; GameSounds.Play(Sound.BlockPut); });
        (dialog.fullscreenBox, dialog.fullscreenValue) = Switch("Fullscreen", "settings-fullscreen", dialog.OnFullscreen);

        var lift = Row("MouseLift", "settings-mouse-lift");
        UiKit.ButtonBox("Down", lift.Transform, new Vector2(0.5f, 0.5f), new Vector2(84, 84), new Vector2(-70, 0), UiKit.PanelDeep, "–", () => dialog.OnLift(-1), fontSize: 52);
        dialog.liftValue = UiKit.Label("Value", lift.Transform, "", new Vector2(0.5f, 0.5f), new Vector2(240, 50), new Vector2(80, 0), 30, UiKit.Gold).Bind(() => LiftText(GameSettings.MouseLift));
        UiKit.ButtonBox("Up", lift.Transform, new Vector2(0.5f, 0.5f), new Vector2(84, 84), new Vector2(230, 0), UiKit.PanelDeep, "+", () => dialog.OnLift(1), fontSize: 52);

        (dialog.glyphsBox, dialog.glyphsValue) = Switch("Glyphs", "settings-colour-shapes", dialog.OnGlyphs);
        (dialog.hintBox, dialog.hintValue) = Switch("FitHint", "settings-fit-hint", dialog.OnHint);
        // The size button is wider than a switch: one long word ("[ÑÓRMÅL]", "NORMALNY") must fit it.
        var textSize = Row("TextSize", "settings-text-size", SWITCH_CAPTION_WIDTH - 40);
        var sizeButton = UiKit.ButtonBox("Switch", textSize.Transform, right, new Vector2(260, 90), Vector2.Zero, UiKit.PanelDeep, "", dialog.OnTextSize, fontSize: 36);
        dialog.textSizeValue = sizeButton.GetComponentInChildren<Text>()?.Bind(() => TextSizeText(GameSettings.TextSize));
        (dialog.motionBox, dialog.motionValue) = Switch("ReducedMotion", "settings-reduced-motion", dialog.OnReducedMotion);
        (dialog.contrastBox, dialog.contrastValue) = Switch("HighContrast", "settings-high-contrast", dialog.OnHighContrast);

        var tips = Row("Tips", "settings-tips");
        // Tall enough for its caption to take two lines at the smallest text size.
        var tipsButton = UiKit.ButtonBox("ShowTips", tips.Transform, right, new Vector2(400, 110), Vector2.Zero, UiKit.PanelDeep, "", null, fontSize: 34).BindCaption("settings-show-tips");
        tipsButton.OnClick.AddListener(() => dialog.OnShowTipsAgain(tipsButton.GetComponentInChildren<Text>()));

        LanguageSetting.AddRow(Row("Language", "settings-language"));

        // A wide window: the rows in two columns, the panel widened to hold them.
        for (var i = 0; i < rows.Count; i++)
            rows[i].InLandscape(top, new Vector2(800, 110), new Vector2(i < perColumn ? -430 : 430, -130 - i % perColumn * wideRowHeight));
        panel.InLandscape(DialogParts.Center, wide, Vector2.Zero);
        root.Transform.Find("Shadow")!.GameObject.GetComponent<RectTransform>()!.InLandscape(DialogParts.Center, wide + new Vector2(16, 16), new Vector2(0, -12));
        var band = p.Find("TitleBand")!.GameObject.GetComponent<RectTransform>()!;
        band.InLandscape(top, new Vector2(wide.X - 80, 110), new Vector2(0, 50));
        band.Transform.Find("Title")!.GameObject.GetComponent<RectTransform>()!.InLandscape(DialogParts.Center, new Vector2(wide.X - 120, 90), Vector2.Zero);
        root.GetComponent<RectTransform>()!.InLandscape(new RectPlacement(Vector2.Zero, Vector2.One, DialogParts.Center, new Vector2(0, 36), Vector2.Zero, DialogParts.LandscapeScale(wide)));

        UiKit.ButtonBox("Done", p, DialogParts.Bottom, new Vector2(520, 120), new Vector2(0, 50), UiKit.Green, "", dialog.OnClose, fontSize: 48).BindCaption("settings-done");
        return DialogParts.Finish(dialog, panel).GameObject;
    }
}
