/*
 * Turns each frame's keys and mouse into edits on a ConfigEditor and paints them as a panel over
 * the game. Update looks at the toggle key first and, while an editor is open, runs Type and then
 * Click; Enter, Ctrl+V and the buttons all end in Run, which calls the editor and words the status
 * line. Draw stores the window size from which Click rebuilds the same PanelLayout, so painting
 * and hit tests agree. The edited text lives in the ConfigEditor. Reading a character from
 * IKeySource consumes it, so unwanted typing has to be drained.
 */
using System.Numerics;
using Raylib_cs;
using Tessera.Desktop.Rendering;
using Game.UI;
using Tessera.Desktop.Hosting;
using Tessera.Runtime.Core;
using Tessera.Runtime.Scene;

namespace Tessera.Desktop.Services.Persistence;

/// <summary>The keyboard as the developer panel reads it once per frame.</summary>
internal interface IKeySource
{
    /// <summary>Pressed this frame (held keys repeat).</summary>
    bool Pressed(KeyboardKey key);
    /// <summary>
    /// The key's state right now, without press or repeat events; Type uses it for the Ctrl keys.
    /// </summary>
    bool Down(KeyboardKey key);
    /// <summary>The next character typed this frame; 0 when there is none left.</summary>
    int NextChar();
}

/// <summary>The window's keyboard.</summary>
internal sealed class RaylibKeys : IKeySource
{
    /// <summary>
    /// IsKeyPressed reports the first press alone; the repeat check lets a held Backspace go on
    /// deleting.
    /// </summary>
    public bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key);
    public bool Down(KeyboardKey key) => Raylib.IsKeyDown(key);
    public int NextChar() => Raylib.GetCharPressed();
}

/// <summary>
/// The desktop face of the developer preference editor (<see cref="ConfigEditor"/>): <see cref="ToggleKey"/>
/// opens and closes it, only when the developer option is on. It takes the keyboard and the mouse
/// while open: type the key, Tab to the value, Enter loads (in the key field) or saves (in the value
/// field), and the buttons load, save, copy, paste and close. What it saves carries no checksum.
/// </summary>
internal sealed class PreferenceEditorOverlay : IDesktopOverlay
{
    /// <summary>The key that opens and closes the panel.</summary>
    public const KeyboardKey ToggleKey = KeyboardKey.F12;

    /// <summary>
    /// Both limits count UTF-16 units and are checked for typed characters; loading and pasting do
    /// not pass through them here.
    /// </summary>
    private const int MaxKeyLength = 256;
    private const int MaxValueLength = 64 * 1024;

    /// <summary>
    /// The order is a contract: Run switches on these indexes, Type calls Run with 0, 1 and 3, and
    /// Draw paints index 4 in grey.
    /// </summary>
    public static readonly string[] ButtonNames = { "Load", "Save", "Copy", "Paste", "Close" };

    private readonly IKeySource _keys;
    private readonly Func<bool> _developerMode;
    /// <summary>
    /// Can still point to an editor that has died or been switched off, so test IsOpen or Alive()
    /// before using it.
    /// </summary>
    private ConfigEditor? _editor;
    /// <summary>
    /// Window size from the latest Draw; these numbers serve Click until the first one.
    /// </summary>
    private int _width = 540, _height = 960;
    /// <summary>
    /// Button under the mouse at the last press, -1 for none.
    /// </summary>
    private int _pressedButton = -1;

    public PreferenceEditorOverlay(IKeySource? keys = null, Func<bool>? developerMode = null)
    {
        _keys = keys ?? new RaylibKeys();
        // The default reads the flag at each toggle instead of capturing it once, so a later
        // change to DeveloperMode counts.
        _developerMode = developerMode ?? (() => ConfigEditor.DeveloperMode);
    }

    /// <summary>
    /// Derived from the editor itself, so one that is destroyed or deactivated elsewhere reads as
    /// closed without a second flag to keep in step.
    /// </summary>
    public bool IsOpen => _editor.Alive() && _editor!.GameObject.ActiveSelf;
    public bool TakesInput => IsOpen;

    /// <summary>The field typing goes to: false the key, true the value.</summary>
    public bool ValueFocused { get; private set; }

    /// <summary>The last thing the panel did, shown under the fields.</summary>
    public string Status { get; private set; } = "";

    /// <summary>The editor behind the panel while it is open.</summary>
    public ConfigEditor? Editor => IsOpen ? _editor : null;

    public void Update(float realDeltaSeconds, Vector2 mouse, bool mousePressed, bool mouseReleased)
    {
        if (_keys.Pressed(ToggleKey))
        {
            if (IsOpen) Close();
            else if (_developerMode()) Open();
            // The toggling frame handles no other input, whichever way the panel went.
            return;
        }
        if (!IsOpen) return;
        Type();
        Click(mouse, mousePressed, mouseReleased);
    }

    private void Open()
    {
        if (World.Current == null) return;
        // The panel's own gate decides too: without the developer option there is no editor.
        _editor = ConfigEditor.Open(null);
        if (_editor == null) return;
        ValueFocused = false;
        Status = "Developer editor: values saved here carry no checksum.";
        while (_keys.NextChar() != 0) { }   // the toggle key's own typing is not text
    }

    private void Close()
    {
        var editor = _editor;
        // Cleared before the editor's own Close runs, so the panel already counts as closed if
        // that call throws.
        _editor = null;
        if (!editor.Alive()) return;
        editor!.Close();
        GameObject.Destroy(editor.GameObject);
    }

    /// <summary>
    /// The order matters: Tab moves the focus before Enter looks at it, and a paste ends the method
    /// before Backspace or typed text is handled.
    /// </summary>
    private void Type()
    {
        var editor = _editor!;
        if (_keys.Pressed(KeyboardKey.Tab)) ValueFocused = !ValueFocused;
        if (_keys.Pressed(KeyboardKey.Enter) || _keys.Pressed(KeyboardKey.KpEnter))
        {
            if (ValueFocused) Run(1);
            else
            {
                Run(0);
                // After a load the value is what gets edited next, so a second Enter saves.
                ValueFocused = true;
            }
        }
        var ctrl = _keys.Down(KeyboardKey.LeftControl) || _keys.Down(KeyboardKey.RightControl);
        if (ctrl && _keys.Pressed(KeyboardKey.V))
        {
            Run(3);
            // Drops characters queued in the same frame, so the shortcut's own key is not added to
            // the pasted text.
            while (_keys.NextChar() != 0) { }
            return;
        }
        if (_keys.Pressed(KeyboardKey.Backspace))
        {
            if (ValueFocused) SetValue(Trim(editor.ValueText));
            else editor.Key = Trim(editor.Key);
        }
        for (var c = _keys.NextChar(); c != 0; c = _keys.NextChar())
        {
            // Skips control characters and DEL, and also surrogates and numbers past the Unicode
            // range, for which ConvertFromUtf32 would throw.
            if (c < 32 || c == 127 || c > 0x10FFFF || (c >= 0xD800 && c <= 0xDFFF)) continue;
            var text = char.ConvertFromUtf32(c);
            if (ValueFocused)
            {
                // A code point above 0xFFFF takes two units: with 65535 already used, 65535 + 2
                // exceeds 65536 and it is dropped whole. The loop still empties the queue.
                if (editor.ValueText.Length + text.Length <= MaxValueLength) SetValue(editor.ValueText + text);
            }
            else if (editor.Key.Length + text.Length <= MaxKeyLength) editor.Key += text;
        }
    }

    private static string Trim(string s)
    {
        if (s.Length == 0) return s;
        // Removes a surrogate pair as one character, so half of it is never left behind: "a" plus
        // an emoji has length 3 and is cut to 1.
        var cut = s.Length >= 2 && char.IsSurrogatePair(s[^2], s[^1]) ? 2 : 1;
        return s[..^cut];
    }

    private void SetValue(string text)
    {
        // Value and ValueText are written together so that the editor's value and the text on show
        // stay equal.
        _editor!.Value = text;
        _editor.ValueText = text;
    }

    private void Click(Vector2 mouse, bool pressed, bool released)
    {
        var layout = new PanelLayout(_width, _height);
        if (pressed)
        {
            _pressedButton = layout.ButtonAt(mouse);
            if (Contains(layout.KeyField, mouse)) ValueFocused = false;
            else if (Contains(layout.ValueField, mouse)) ValueFocused = true;
        }
        if (released)
        {
            var at = layout.ButtonAt(mouse);
            // A button runs when press and release hit the same one, so sliding off cancels. The
            // test for at >= 0 is needed because a miss on both gives -1 twice.
            if (at >= 0 && at == _pressedButton) Run(at);
            _pressedButton = -1;
        }
    }

    /// <summary>Runs the button of that index: Load, Save, Copy, Paste, Close.</summary>
    private void Run(int button)
    {
        var editor = _editor;
        // Close can have cleared the field and the editor can die on its own; either way nothing
        // runs.
        if (!editor.Alive()) return;
        try
        {
            switch (button)
            {
                case 0:
                    editor!.Load();
                    Status = editor.ValueText.Length > 0 ? $"Loaded the plain string under \"{editor.Key}\"." : $"No plain string under \"{editor.Key}\".";
                    break;
                case 1:
                    if (editor!.Key.Length == 0) { Status = "Type a key first."; break; }
                    editor.Save();
                    Status = $"Saved under \"{editor.Key}\" without a checksum: the game reads its default there.";
                    break;
                case 2:
                    editor!.Copy();
                    Status = "Stored string copied to the clipboard.";
                    break;
                case 3:
                    editor!.Paste();
                    // Carries the pasted text over to Value, the same pairing SetValue keeps for
                    // typing.
                    editor.Value = editor.ValueText;
                    ValueFocused = true;
                    Status = "Clipboard pasted into the value.";
                    break;
                case 4:
                    Close();
                    break;
            }
        }
        catch (Exception e)
        {
            // Any failure in an editor call ends here as a status and a log line, so it does not
            // break out of the frame's Update.
            Status = "That did not work: " + e.Message;
            Log.Warning($"Developer editor: {e.Message}");
        }
    }

    private static bool Contains(Rectangle r, Vector2 p) => p.X >= r.X && p.Y >= r.Y && p.X <= r.X + r.Width && p.Y <= r.Y + r.Height;

    /// <summary>The panel's geometry in window pixels (shared by drawing and hit tests).</summary>
    internal readonly struct PanelLayout
    {
        public readonly Rectangle Panel, KeyField, ValueField;
        public readonly Rectangle[] Buttons;
        public readonly float Unit;

        public PanelLayout(int w, int h)
        {
            // A 540 x 960 window gives pw = 507.6, ph = min(576, 365.5) = 365.5 and a unit of
            // about 5.08 pixels.
            var pw = Math.Min(w * 0.94f, 720f);
            var ph = Math.Min(h * 0.6f, pw * 0.72f);
            Panel = new Rectangle((w - pw) / 2, (h - ph) / 2, pw, ph);
            Unit = pw / 100f;
            var u = Unit;
            KeyField = new Rectangle(Panel.X + 5 * u, Panel.Y + 20 * u, pw - 10 * u, 9 * u);
            ValueField = new Rectangle(Panel.X + 5 * u, Panel.Y + 37 * u, pw - 10 * u, 9 * u);
            Buttons = new Rectangle[ButtonNames.Length];
            var gap = 2 * u;
            // In units: (100 - 10 - 4 * 2) / 5 = 16.4 per button, so the fifth ends at 5 + 4 *
            // 18.4 + 16.4 = 95, leaving the same margin of 5 on both sides.
            var bw = (pw - 10 * u - gap * (Buttons.Length - 1)) / Buttons.Length;
            for (var i = 0; i < Buttons.Length; i++)
                Buttons[i] = new Rectangle(Panel.X + 5 * u + i * (bw + gap), Panel.Y + ph - 15 * u, bw, 9 * u);
        }

        public int ButtonAt(Vector2 p)
        {
            for (var i = 0; i < Buttons.Length; i++)
                if (Contains(Buttons[i], p)) return i;
            return -1;
        }
    }

    private static readonly Color Back = new(24, 28, 40, 245);
    private static readonly Color Field = new(12, 14, 22, 255);
    private static readonly Color Ink = new(244, 241, 234, 255);
    private static readonly Color Soft = new(244, 241, 234, 150);
    private static readonly Color Accent = new(96, 160, 255, 255);
    private static readonly Color Warn = new(255, 196, 64, 255);

    public void Draw(int windowWidth, int windowHeight, Font font)
    {
        // Stored even while closed, so the first click after opening is tested against the real
        // size; the minimum of 1 keeps the unit above zero.
        _width = Math.Max(1, windowWidth);
        _height = Math.Max(1, windowHeight);
        if (!IsOpen) return;
        var editor = _editor!;
        var l = new PanelLayout(_width, _height);
        var u = l.Unit;
        // Later shapes cover earlier ones, so the dimming of the game comes first, then the panel,
        // then its contents.
        Raylib.DrawRectangle(0, 0, _width, _height, new Color(0, 0, 0, 150));
        SmoothShapes.RoundedRectangle(l.Panel, 0.04f, Back);
        Raylib.DrawTextEx(font, "Preferences (developer)", new Vector2(l.Panel.X + 5 * u, l.Panel.Y + 4 * u), 5.5f * u, 1, Ink);
        Raylib.DrawTextEx(font, "Unchecked values: the game reads them as their defaults.", new Vector2(l.Panel.X + 5 * u, l.Panel.Y + 11 * u), 3.2f * u, 1, Warn);
        DrawField(font, l.KeyField, "Key", editor.Key, !ValueFocused, u);
        DrawField(font, l.ValueField, "Value", editor.ValueText, ValueFocused, u);
        Raylib.DrawTextEx(font, Fit(font, Status, 3f * u, l.Panel.Width - 10 * u), new Vector2(l.Panel.X + 5 * u, l.ValueField.Y + l.ValueField.Height + 4 * u), 3f * u, 1, Soft);
        for (var i = 0; i < l.Buttons.Length; i++)
        {
            var b = l.Buttons[i];
            SmoothShapes.RoundedRectangle(b, 0.3f, i == 4 ? new Color(70, 74, 90, 255) : Accent);
            var size = 3.8f * u;
            var tw = Raylib.MeasureTextEx(font, ButtonNames[i], size, 1).X;
            Raylib.DrawTextEx(font, ButtonNames[i], new Vector2(b.X + (b.Width - tw) / 2, b.Y + (b.Height - size) / 2), size, 1, Ink);
        }
    }

    private static void DrawField(Font font, Rectangle r, string label, string text, bool focused, float u)
    {
        Raylib.DrawTextEx(font, label, new Vector2(r.X, r.Y - 4.5f * u), 3.4f * u, 1, Soft);
        SmoothShapes.RoundedRectangle(r, 0.2f, Field);
        if (focused) SmoothShapes.RoundedRectangleLines(r, 0.2f, 2, Accent);
        var size = 4f * u;
        // The underscore marks the focus and is drawn only; it never enters the editor's text.
        var shown = FitEnd(font, text, size, r.Width - 4 * u) + (focused ? "_" : "");
        Raylib.DrawTextEx(font, shown, new Vector2(r.X + 2 * u, r.Y + (r.Height - size) / 2), size, 1, Ink);
    }

    /// <summary>The end of a text that fits the width (a long value shows its last part).</summary>
    private static string FitEnd(Font font, string text, float size, float width)
    {
        if (Raylib.MeasureTextEx(font, text, size, 1).X <= width) return text;
        var lo = 0;
        var hi = text.Length;
        // Binary search for the smallest start whose tail fits, relying on shorter tails being
        // narrower. With 10 characters of which the last 4 fit, mid goes 5, 8, 7, 6 and lo ends at
        // 6. A long value needs few measurements this way.
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (Raylib.MeasureTextEx(font, "…" + text[mid..], size, 1).X <= width) hi = mid;
            else lo = mid + 1;
        }
        return "…" + text[lo..];
    }

    private static string Fit(Font font, string text, float size, float width)
    {
        if (Raylib.MeasureTextEx(font, text, size, 1).X <= width) return text;
        // Drops characters from the end one by one and stops at a single one, even if that is
        // still too wide.
        var n = text.Length;
        while (n > 1 && Raylib.MeasureTextEx(font, text[..n] + "…", size, 1).X > width) n--;
        return text[..n] + "…";
    }
}
