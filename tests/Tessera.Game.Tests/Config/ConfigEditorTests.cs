/*
 * Drives the in-game configuration editor the way a developer would: open it, type a key and a
 * value, press Save, then copy, paste, load and close. Saved text lands in the platform
 * preferences, which WorldTest resets around each test.
 */
using Game.Settings;
using Manager;
using Tessera.Runtime.Platform;
using Tessera.Runtime.Scene;
using Tessera.Runtime.UI;

namespace Tessera.Game.Tests.Configuration;

[Collection("World")]
public sealed class ConfigEditorTests : WorldTest
{
    public override void Dispose()
    {
        // The flag is static and WorldTest does not reset it, so leaving it on would let the panel
        // open in the test that expects null.
        ConfigEditor.DeveloperMode = false;
        base.Dispose();
    }

    [Fact]
    public void WithoutTheDeveloperOptionThePanelCannotBeOpened()
    {
        Assert.Null(ConfigEditor.Open(null));
        Assert.Null(GameObject.Find("ConfigEditor"));
    }

    [Fact]
    public void SavedValuesAreUncheckedSoTheGameReadsItsDefault()
    {
        ConfigEditor.DeveloperMode = true;
        var editor = ConfigEditor.Open(null)!;
        editor.Key = "16";
        editor.ValueText = "99999";
        editor.GameObject.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Save").Click();
        Assert.Equal("99999", PlatformServices.Preferences.GetString("16"));
        // The raw text is stored under the key, yet the coin count still reads 200 and not 99999.
        Assert.Equal(200, DataManager.Instance.GameCoin);

        editor.Copy();
        // The field is emptied first so that the text can only have come back through Paste, and
        // below through Load.
        editor.ValueText = "";
        editor.Paste();
        Assert.Equal("99999", editor.ValueText);
        editor.ValueText = "";
        editor.Load();
        Assert.Equal(("99999", "99999"), (editor.Value, editor.ValueText));
        editor.Close();
        Assert.False(editor.GameObject.ActiveSelf);
    }
}
