using System.Globalization;
using System.Numerics;
using Game;
using Game.UI;
using Manager;
using Tessera.Runtime.Scene;
using Tessera.Runtime.UI;

namespace Popup;

/// <summary>
/// The statistics screen ("StatsScene"), from the menu: for each endless game type the games played,
/// the best, average and last scores, the lines cleared and the longest combo. The best comes from
/// the stored high score, the last from the last game's record, the games played from the type's
/// <see cref="PlayRecord"/> or, when larger (games from before it was kept), the per-type play
/// count; the average, lines and combo from the record. Back (the button or Esc) returns to the menu.
/// </summary>
public sealed class StatsScene : BaseScene, IBackKeyHandler
{
    /// <summary>The endless types in the menu's order.</summary>
    public static readonly GameType[] Types =
    {
        GameType.Default, GameType.Time, GameType.Bomb, GameType.Rotate,
        GameType.Classic_Hexa, GameType.Time_Hexa, GameType.Bomb_Hexa, GameType.Rotate_Hexa,
    };

    public static readonly string[] Columns = { "PLAYED", "BEST", "AVERAGE", "LAST", "LINES", "COMBO" };

    /// <summary>The cells' texts, [type row, column].</summary>
    public Text[,] cells = new Text[0, 0];

    protected override void Start() => Refresh();

    /// <summary>One row of figures for a type, in <see cref="Columns"/> order ("–" where there is nothing yet).</summary>
    public static string[] Row(GameType type)
    {
        var data = DataManager.Instance;
        var record = PlayRecord.Load(type);
        // Games finished before the record was kept still count as played.
        var played = Math.Max(record.Games, data.GetIntIndex(DataKey.total_game_play_by_mode, (int)type, 0));
        var best = data.GetIntIndex(DataKey.highscore, (int)type, 0);
        var lastScore = LastScore(type);
        string N(long v) => v.ToString("N0", CultureInfo.InvariantCulture);
        const string none = "–";
        return
        [
            N(played),
            best > 0 ? N(best) : none,
            record.AverageScore is { } avg ? N(avg) : none,
            // A type's last record exists from its first opening: before a finished game it says nothing.
            played > 0 && lastScore is { } last ? N(last) : none,
            N(record.Lines),
            record.LongestCombo > 0 ? "×" + N(record.LongestCombo) : none,
        ];
    }

    // The last finished game's score, from its stored record (none before the first game).
    private static int? LastScore(GameType type)
    {
        var text = DataManager.Instance.GetStringIndex(DataKey.last_stat, (int)type, "");
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            return doc.RootElement.TryGetProperty("score", out var s) && s.TryGetInt32(out var v) && v >= 0 ? v : null;
        }
        catch (System.Text.Json.JsonException) { return null; }
    }

    public void Refresh()
    {
        for (var r = 0; r < Types.Length && r < cells.GetLength(0); r++)
        {
            var row = Row(Types[r]);
            for (var c = 0; c < row.Length && c < cells.GetLength(1); c++) cells[r, c].Value = row[c];
        }
    }

    public void OnBackKey() => OnButtonBack();

    /// <summary>Button: back to the menu.</summary>
    public void OnButtonBack() => UIManager.Instance?.DoShowScene(Scene.MenuScene);

    /// <summary>The "StatsScene" template.</summary>
    public static GameObject Build(Transform? parent)
    {
        var root = UiKit.ScreenRoot(Scene.StatsScene, parent, out var safe);
        var s = safe.Transform;
        var top = new Vector2(0.5f, 1f);
        var scene = root.AddComponent<StatsScene>();

        var title = UiKit.Label("Title", s, "STATISTICS", top, new Vector2(900, 130), new Vector2(0, -120), 96);
        title.GetComponent<RectTransform>()!.InLandscape(top, new Vector2(900, 110), new Vector2(0, -30), 0.8f);
        UiKit.ButtonBox("Back", s, new Vector2(0f, 1f), new Vector2(124, 124), new Vector2(36, -36), UiKit.PanelDeep, null, scene.OnButtonBack, UiSpriteIds.ICON_HOME);

        // The table: a header row and a row per type, mode names on the left.
        const float modeWidth = 250f, colWidth = 128f, rowHeight = 112f;
        var width = modeWidth + Columns.Length * colWidth + 40f;
        var height = 80f + Types.Length * rowHeight + 20f;
        var table = UiKit.PanelBox("Table", s, top, new Vector2(width, height), new Vector2(0, -300), UiKit.PanelDeep);
        table.RaycastTarget = false;
        // Landscape: the table under the title, shrunk to end clear of the bottom banner.
        table.GetComponent<RectTransform>()!.InLandscape(top, new Vector2(width, height), new Vector2(0, -125), 0.78f);
        var t = table.Transform;
        var left = new Vector2(0f, 1f);
        for (var c = 0; c < Columns.Length; c++)
            UiKit.Label("Head" + c, t, Columns[c], left, new Vector2(colWidth, 60), new Vector2(20 + modeWidth + c * colWidth, -16), 24, UiKit.Muted);

        scene.cells = new Text[Types.Length, Columns.Length];
        for (var r = 0; r < Types.Length; r++)
        {
            var type = Types[r];
            var y = -80f - r * rowHeight;
            var band = UiKit.Picture("Row" + r, t, UiSpriteIds.WHITE, left, new Vector2(width - 40, rowHeight - 10), new Vector2(20, y), r % 2 == 0 ? UiKit.Panel : UiKit.PanelDeep);
            var icon = UiKit.Rect("Icon", band.Transform, new Vector2(0f, 0.5f), new Vector2(80, 80), new Vector2(10, 0)).Transform;
            ModeIconTemplates.Sign(icon, type, Vector2.Zero, 0.55f);
            UiKit.Label("Mode", band.Transform, type.DisplayName().ToUpperInvariant(), new Vector2(0f, 0.5f), new Vector2(modeWidth - 90, 60), new Vector2(90, 0), 28, UiKit.Ink, align: TextAlign.Left);
            for (var c = 0; c < Columns.Length; c++)
                scene.cells[r, c] = UiKit.Label("Cell" + c, band.Transform, "–", new Vector2(0f, 0.5f), new Vector2(colWidth, 60), new Vector2(modeWidth + c * colWidth - 20, 0), 32, c == 1 ? UiKit.Gold : UiKit.Ink);
        }
        return root;
    }
}
