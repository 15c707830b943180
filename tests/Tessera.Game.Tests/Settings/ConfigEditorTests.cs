/*
 * Drives the ConfigEditor panel as a user would: it opens only while the static DeveloperMode flag
 * is set, and what is typed goes to the preferences as plain text. The flag outlives a test, so
 * Dispose clears it.
 */
namespace Tessera.Game.Tests.Settings;

[Collection("World")]
public sealed class ConfigEditorTests : WorldTest
{
    public override void Dispose()
    {
        ConfigEditor.DeveloperMode = false;
        base.Dispose();
    }

    [Fact]
    public void Without_the_developer_option_the_panel_cannot_be_opened()
    {
        Assert.Null(ConfigEditor.Open(null));
        Assert.Null(GameObject.Find("ConfigEditor"));
    }

    [Fact]
    public void Saved_values_are_unchecked_so_the_game_reads_its_default()
    {
        ConfigEditor.DeveloperMode = true;
        var editor = ConfigEditor.Open(null)!;
        editor.Key = "16";
        editor.ValueText = "99999";
        editor.GameObject.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Save").Click();
        Assert.Equal("99999", PlatformServices.Preferences.GetString("16"));
        // The store now holds 99999 under this key, yet the coin count still reads 200: the editor
        // writes raw text without checking that the game accepts it.
        Assert.Equal(200, DataManager.Instance.GameCoin);

        editor.Copy();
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
