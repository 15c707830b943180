/*
 * Drives a PreferenceEditorOverlay frame by frame with scripted input and checks the panel's
 * state, the stored preferences and the clipboard. A test queues keys or text in ScriptedKeys and
 * then calls Frame, which updates the panel, drops the queued input and ticks the world. The panel
 * opens only when both ConfigEditor.DeveloperMode and the _developer callback say yes, so the
 * tests that need it set both first.
 */
using System.Numerics;
using Game.UI;
using Raylib_cs;
using Tessera.Desktop.Services.Persistence;
using Tessera.Runtime.Platform;
using Tessera.Runtime.Scene;
using Utils;

namespace Tessera.Desktop.Tests.Persistence;

/// <summary>A keyboard that presses what the test queued for the next frame.</summary>
internal sealed class ScriptedKeys : IKeySource
{
    private readonly HashSet<KeyboardKey> _pressed = new();
    private readonly HashSet<KeyboardKey> _down = new();
    private readonly Queue<int> _chars = new();

    public void Press(params KeyboardKey[] keys) { foreach (var k in keys) _pressed.Add(k); }
    public void Hold(KeyboardKey key) => _down.Add(key);
    /// <summary>
    /// Queues whole code points, so a character outside the basic plane arrives as one value, not
    /// as two surrogates.
    /// </summary>
    public void Type(string text) { foreach (var r in text.EnumerateRunes()) _chars.Enqueue(r.Value); }

    /// <summary>After a frame nothing stays pressed and nothing typed is left.</summary>
    public void EndFrame()
    {
        _pressed.Clear();
        _down.Clear();
        _chars.Clear();
    }

    public bool Pressed(KeyboardKey key) => _pressed.Contains(key);
    public bool Down(KeyboardKey key) => _down.Contains(key);
    /// <summary>
    /// Zero means that no typed character is left, as with Raylib's GetCharPressed.
    /// </summary>
    public int NextChar() => _chars.Count > 0 ? _chars.Dequeue() : 0;
}

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because the tests
/// change static state such as PlatformServices and DeveloperMode.
/// </summary>
[Collection("World")]
public sealed class PreferenceEditorOverlayTests : IDisposable
{
    private readonly World _world = new();
    private readonly ScriptedKeys _keys = new();
    private bool _developer;
    private readonly PreferenceEditorOverlay _panel;

    public PreferenceEditorOverlayTests()
    {
        PlatformServices.ResetToDefaults();
        EncryptedPlayerPrefs.ResetKeyMaterial();
        // The lambda reads the field at each call, so a test can change _developer after the panel
        // is built.
        _panel = new PreferenceEditorOverlay(_keys, () => _developer);
    }

    public void Dispose()
    {
        // The flag is static and would stay on for later tests.
        ConfigEditor.DeveloperMode = false;
        _world.Dispose();
        PlatformServices.ResetToDefaults();
    }

    private void Frame(Vector2? click = null)
    {
        // Without a click the pointer sits at (-1, -1), outside the panel.
        var at = click ?? new Vector2(-1, -1);
        _panel.Update(1 / 60f, at, click != null, false);
        // A click is a press followed by a release in a second update. That update passes zero
        // time, so the whole click costs one frame of 1/60 s.
        if (click != null) _panel.Update(0, at, false, true);
        _keys.EndFrame();
        _world.Tick(1 / 60f);
    }

    private static Vector2 Button(string name)
    {
        // The layout size must match the one the panel uses for hit tests, or the centre returned
        // here misses the button. The name must be in ButtonNames, since IndexOf gives -1
        // otherwise.
        var b = new PreferenceEditorOverlay.PanelLayout(540, 960).Buttons[Array.IndexOf(PreferenceEditorOverlay.ButtonNames, name)];
        return new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
    }

    [Fact]
    public void WithoutTheDeveloperOptionTheKeyOpensNothing()
    {
        ConfigEditor.DeveloperMode = false;
        _developer = false;
        _keys.Press(PreferenceEditorOverlay.ToggleKey);
        Frame();
        Assert.False(_panel.IsOpen);
        Assert.Null(GameObject.Find("ConfigEditor"));

        // The panel's own gate holds even when the host's option says yes.
        _developer = true;
        _keys.Press(PreferenceEditorOverlay.ToggleKey);
        Frame();
        Assert.False(_panel.IsOpen);
    }

    [Fact]
    public void TypingAKeyAndAValueSavesAnUncheckedStringThatTheGameReadsAsItsDefault()
    {
        ConfigEditor.DeveloperMode = _developer = true;
        // A valid checked value comes first, so reading 200 later proves that the plain save
        // replaced it; a surviving value would read 450.
        Utils.EncryptedPlayerPrefs.SetInt("16", 450);
        _keys.Press(PreferenceEditorOverlay.ToggleKey);
        _keys.Type("x");                       // typed with the toggle: not text
        Frame();
        Assert.True(_panel.IsOpen && _panel.TakesInput);
        Assert.Equal("", _panel.Editor!.Key);

        _keys.Type("167");
        Frame();
        _keys.Press(KeyboardKey.Backspace);
        Frame();
        // Tab and the digits share one frame: focus moves before the text is read, so the digits
        // land in the value while the key stays "16" ("167" less one character).
        _keys.Press(KeyboardKey.Tab);
        _keys.Type("99999");
        Frame();
        Assert.True(_panel.ValueFocused);
        Assert.Equal(("16", "99999"), (_panel.Editor!.Key, _panel.Editor.ValueText));

        Frame(Button("Save"));
        Assert.Equal("99999", PlatformServices.Preferences.GetString("16"));
        Assert.Equal(200, Utils.EncryptedPlayerPrefs.GetInt("16", 200));   // no checksum: the default
        Assert.Contains("without a checksum", _panel.Status);

        // Enter in the key field loads the stored plain string into the value.
        _panel.Editor.ValueText = "";
        // Tab moves the focus from the value back to the key before Enter is handled in the same
        // frame.
        _keys.Press(KeyboardKey.Tab, KeyboardKey.Enter);
        Frame();
        Assert.Equal("99999", _panel.Editor.ValueText);

        _keys.Press(PreferenceEditorOverlay.ToggleKey);
        Frame();
        Assert.False(_panel.IsOpen);
        Assert.Null(GameObject.Find("ConfigEditor"));
    }

    [Fact]
    public void CopyPasteAndCloseWorkFromTheButtons()
    {
        ConfigEditor.DeveloperMode = _developer = true;
        PlatformServices.Preferences.SetString("notes", "hello");
        _keys.Press(PreferenceEditorOverlay.ToggleKey);
        // The panel opens in a frame of its own because text typed together with the toggle is
        // dropped.
        Frame();
        _keys.Type("notes");
        Frame();
        // Enter was not pressed to load the value, yet Copy delivers the string stored under the
        // typed key.
        Frame(Button("Copy"));
        Assert.Equal("hello", PlatformServices.Clipboard.GetText());

        PlatformServices.Clipboard.SetText("pasted ✓");
        Frame(Button("Paste"));
        Assert.Equal("pasted ✓", _panel.Editor!.ValueText);
        Assert.True(_panel.ValueFocused);

        Frame(Button("Close"));
        Assert.False(_panel.IsOpen);
        _keys.Type("ignored");
        Frame();
        // The pasted text was never saved, so closing leaves the stored value as it was.
        Assert.Equal("hello", PlatformServices.Preferences.GetString("notes"));
    }
}
