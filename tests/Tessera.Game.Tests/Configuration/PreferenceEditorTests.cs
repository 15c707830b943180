namespace Tessera.Game.Tests.Configuration;

/// <summary>The developer preference editor as the window drives it: F12, typing, the focus ring, Enter and Esc.</summary>
[Collection("World")]
public sealed class PreferenceEditorTests : ShellTest
{
    public override void Dispose()
    {
        ConfigEditor.DeveloperMode = false;
        base.Dispose();
    }

    private void Boot()
    {
        BareScreenManager();
        new GameObject("Keys").AddComponent<DeveloperKeys>();
    }

    private ConfigEditor OpenWithF12()
    {
        Host.PressKey(Key.F12);
        Host.RunSeconds(0.3f);
        return Assert.IsType<ConfigEditor>(UI.TopDialog);
    }

    private static string? Focused => EventSystem.Current!.Focused?.GameObject.Name;

    [Fact]
    public void Without_the_developer_option_F12_opens_nothing()
    {
        Boot();
        Host.PressKey(Key.F12);
        Assert.Null(UI.TopDialog);
        Assert.Null(ConfigEditor.Open(null));
    }

    [Fact]
    public void Typing_a_key_and_a_value_and_pressing_Enter_saves_an_unchecked_string_the_game_reads_as_its_default()
    {
        ConfigEditor.DeveloperMode = true;
        Boot();
        EncryptedPlayerPrefs.SetInt("16", 450);
        var editor = OpenWithF12();
        Host.RunFrame();
        Assert.Equal("KeyField", Focused);                         // typing has somewhere to go at once

        Host.TypeText("167");
        Host.PressKey(Key.Backspace);
        Assert.Equal("16", editor.Key);
        Host.PressKey(Key.Tab);
        Assert.Equal("ValueField", Focused);
        Host.TypeText("99 999");
        Host.PressKey(Key.Space);                                  // the space key types (its character comes as text), it does not press the field
        Assert.Equal("99 999", editor.ValueText);
        Assert.Equal("", PlatformServices.Preferences.GetString("16", ""));
        Host.PressKey(Key.Enter);
        Assert.Equal("99 999", PlatformServices.Preferences.GetString("16"));
        Assert.Equal(200, EncryptedPlayerPrefs.GetInt("16", 200));   // no checksum: the default
        Assert.Contains("without a checksum", editor.Status);

        // Enter in the key field loads the stored plain string into the value and moves on to it.
        editor.ValueText = "";
        Host.PressKey(Key.Tab, shift: true);
        Host.PressKey(Key.Enter);
        Assert.Equal(("99 999", "ValueField"), (editor.ValueText, Focused));

        Host.PressKey(Key.F12);
        Assert.Null(UI.TopDialog);
    }

    [Fact]
    public void Tab_walks_both_fields_and_every_button_and_the_buttons_copy_paste_and_close()
    {
        ConfigEditor.DeveloperMode = true;
        Boot();
        PlatformServices.Preferences.SetString("notes", "hello");
        var editor = OpenWithF12();
        Host.TypeText("notes");
        var ring = new List<string?>();
        for (var i = 0; i < 7; i++)
        {
            ring.Add(Focused);
            Host.PressKey(Key.Tab);
        }
        Assert.Equal(new[] { "KeyField", "ValueField", "Load", "Save", "Copy", "Paste", "Close" }, ring);
        Assert.Equal("KeyField", Focused);                         // round again

        Tap(editor.GameObject, "Panel/Copy");
        Assert.Equal("hello", PlatformServices.Clipboard.GetText());
        Host.RunFrame();
        Assert.Equal("KeyField", Focused);                         // after a click typing goes back to the last field
        PlatformServices.Clipboard.SetText("pasted ✓");
        Tap(editor.GameObject, "Panel/Paste");
        Host.RunFrame();
        Assert.Equal(("pasted ✓", "ValueField"), (editor.ValueText, Focused));

        Assert.True(UI.HandleBackKey());                            // Esc closes it
        Assert.Null(UI.TopDialog);
        Host.TypeText("ignored");
        Assert.Equal("hello", PlatformServices.Preferences.GetString("notes"));
    }

    [Fact]
    public void A_field_keeps_to_its_length_and_drops_control_characters()
    {
        ConfigEditor.DeveloperMode = true;
        Boot();
        var editor = OpenWithF12();
        Host.TypeText("a\tb\u0007" + new string('k', ConfigEditor.MAX_KEY_LENGTH));
        Assert.Equal(ConfigEditor.MAX_KEY_LENGTH, editor.Key.Length);
        Assert.StartsWith("abk", editor.Key);
        Host.TypeText("😀");                                       // full: a pair is not split either
        Assert.Equal(ConfigEditor.MAX_KEY_LENGTH, editor.Key.Length);
        Assert.Equal("a😀", TextField.TrimLast("a😀😀"));
    }
}
