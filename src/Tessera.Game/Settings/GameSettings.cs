namespace Tessera.Game.Settings;

/// <summary>
/// The player's settings that the settings dialog changes, kept with the rest of the saved data:
/// music and effects volume, fullscreen, the mouse lift, the colour-blind glyphs and the fit hint.
/// A stored value that is damaged, out of range or not a number reads as its default. Each change
/// is stored and applied at once; <see cref="ApplyAll"/> applies the stored values at start-up.
/// </summary>
public static class GameSettings
{
    public const float DEFAULT_VOLUME = 1f;

    /// <summary>Set by the desktop host: switches the window to or from fullscreen.</summary>
    public static Action<bool>? SetWindowFullscreen { get; set; }

    /// <summary>Raised after any setting changes (the dialog refreshes its controls).</summary>
    public static event Action? Changed;

    private static DataManager Data => DataManager.Instance;

    private static float Fraction(DataKey key)
    {
        var v = Data.GetFloat(key, DEFAULT_VOLUME);
        return float.IsFinite(v) && v >= 0f && v <= 1f ? v : DEFAULT_VOLUME;
    }

    // Stores a volume clamped to 0 … 1 (a value that is not a number stores the default) and returns it.
    private static float StoreFraction(DataKey key, float value)
    {
        var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : DEFAULT_VOLUME;
        Data.SetFloat(key, v);
        return v;
    }

    /// <summary>Music volume, 0 … 1 (default full).</summary>
    public static float MusicVolume
    {
        get => Fraction(DataKey.music_volume);
        set
        {
            var v = StoreFraction(DataKey.music_volume, value);
            if (SoundManager.Instance is { } s) s.MusicVolume = v;
            Changed?.Invoke();
        }
    }

    /// <summary>Effects volume, 0 … 1 (default full).</summary>
    public static float EffectsVolume
    {
        get => Fraction(DataKey.effects_volume);
        set
        {
            var v = StoreFraction(DataKey.effects_volume, value);
            if (SoundManager.Instance is { } s) s.EffectsVolume = v;
            Changed?.Invoke();
        }
    }

    /// <summary>Whether the window fills the screen (default off).</summary>
    public static bool Fullscreen
    {
        get => Data.GetBool(DataKey.fullscreen, false);
        set
        {
            Data.SetBool(DataKey.fullscreen, value);
            SetWindowFullscreen?.Invoke(value);
            Changed?.Invoke();
        }
    }

    /// <summary>
    /// The host reports a fullscreen change made outside the dialog (F11): stored, the window is not
    /// switched again.
    /// </summary>
    public static void FullscreenChangedByWindow(bool fullscreen)
    {
        Data.SetBool(DataKey.fullscreen, fullscreen);
        Changed?.Invoke();
    }

    /// <summary>How far above the mouse pointer a lifted piece is held, in cells (0 … 3, default a half).</summary>
    public static float MouseLift
    {
        get
        {
            var v = Data.GetFloat(DataKey.mouse_lift, PointerLift.DEFAULT_MOUSE_CELLS);
            return float.IsFinite(v) && v >= 0f && v <= PointerLift.MAX_MOUSE_CELLS ? v : PointerLift.DEFAULT_MOUSE_CELLS;
        }
        set
        {
            PointerLift.MouseCells = value;
            Data.SetFloat(DataKey.mouse_lift, PointerLift.MouseCells);
            Changed?.Invoke();
        }
    }

    /// <summary>Whether each block colour also carries its own glyph (default off).</summary>
    public static bool ColorBlindGlyphs
    {
        get => Data.GetBool(DataKey.colorblind_glyphs, false);
        set
        {
            Data.SetBool(DataKey.colorblind_glyphs, value);
            BlockObject.ShowGlyphs = value;
            Changed?.Invoke();
        }
    }

    /// <summary>Whether the tray marks the pieces that fit somewhere on the board (default off).</summary>
    public static bool FitHint
    {
        get => Data.GetBool(DataKey.fit_hint, false);
        set
        {
            Data.SetBool(DataKey.fit_hint, value);
            FitHintMarks.Shown = value;
            Changed?.Invoke();
        }
    }

    /// <summary>How large texts are drawn (default normal); a damaged or unknown stored value reads as normal.</summary>
    public static TextSize TextSize
    {
        get
        {
            var v = Data.GetInt(DataKey.text_size, 0);
            return Enum.IsDefined(typeof(TextSize), v) ? (TextSize)v : TextSize.Normal;
        }
        set
        {
            var v = Enum.IsDefined(value) ? value : TextSize.Normal;
            Data.SetInt(DataKey.text_size, (int)v);
            Comfort.TextSize = v;
            Changed?.Invoke();
        }
    }

    /// <summary>Whether motion is kept to a minimum: no shake, no flashes, no bursts, loot arrives at once (default off).</summary>
    public static bool ReducedMotion
    {
        get => Data.GetBool(DataKey.reduced_motion, false);
        set
        {
            Data.SetBool(DataKey.reduced_motion, value);
            Comfort.ReducedMotion = value;
            Changed?.Invoke();
        }
    }

    /// <summary>Whether the board is drawn in high contrast: dark empty cells, outlined pieces, a plain background (default off).</summary>
    public static bool HighContrast
    {
        get => Data.GetBool(DataKey.high_contrast, false);
        set
        {
            Data.SetBool(DataKey.high_contrast, value);
            Comfort.HighContrast = value;
            Changed?.Invoke();
        }
    }

    /// <summary>
    /// Applies the stored settings to the game (volumes, lift, glyphs, hint, comfort) and, with
    /// <paramref name="window"/>, the fullscreen state to the window.
    /// </summary>
    public static void ApplyAll(bool window)
    {
        if (SoundManager.Instance is { } s)
        {
            s.MusicVolume = MusicVolume;
            s.EffectsVolume = EffectsVolume;
        }
        PointerLift.MouseCells = MouseLift;
        BlockObject.ShowGlyphs = ColorBlindGlyphs;
        FitHintMarks.Shown = FitHint;
        Comfort.TextSize = TextSize;
        Comfort.ReducedMotion = ReducedMotion;
        Comfort.HighContrast = HighContrast;
        if (window) SetWindowFullscreen?.Invoke(Fullscreen);
    }
}
