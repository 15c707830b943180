using System.Globalization;
using System.Numerics;

namespace Tessera.Game.Statistics;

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

    /// <summary>The columns' message keys, in <see cref="Columns"/> order.</summary>
    public static readonly string[] ColumnKeys = { "stats-played", "stats-best", "stats-average", "stats-last", "stats-lines", "stats-combo" };

    /// <summary>The cells' texts, [type row, column].</summary>
    public Text[,] cells = new Text[0, 0];

    /// <summary>The mode names, one per type row.</summary>
    public Text[] modes = [];
    /// <summary>The practice games finished, counted apart from the table.</summary>
    public Text? PracticeText;

    /// <summary>"PRACTICE: N games, not in the figures above", or empty before the first practice game.</summary>
    public static string PracticeLine()
    {
        var n = Types.Sum(t => DataManager.Instance.GetIntIndex(DataKey.practice_games, (int)t, 0));
        return n == 0 ? "" : string.Format(CultureInfo.InvariantCulture, "PRACTICE: {0:N0} game{1}, not in the figures above", n, n == 1 ? "" : "s");
    }

    protected override void Start() => Refresh();

    protected override void OnEnable() => Comfort.Changed += Refresh;

    protected override void OnDisable() => Comfort.Changed -= Refresh;

    /// <summary>One row of figures for a type, in <see cref="Columns"/> order ("–" where there is nothing yet).</summary>
    public static string[] Row(GameType type)
    {
        var data = DataManager.Instance;
        var record = PlayRecord.Load(type);
        // Games finished before the record was kept still count as played; practice games do not.
        var practice = data.GetIntIndex(DataKey.practice_games, (int)type, 0);
        var played = Math.Max(record.Games, data.GetIntIndex(DataKey.total_game_play_by_mode, (int)type, 0) - practice);
        var best = data.GetIntIndex(DataKey.highscore, (int)type, 0);
        var lastScore = LastScore(type);
        static string N(long v) => Tr.Number(v);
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
        // The mode names fit their column by their binding: wrapped, and shrunk only if they must.
        if (PracticeText != null) PracticeText.Value = PracticeLine();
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

        var title = UiKit.Label("Title", s, "", top, new Vector2(900, 130), new Vector2(0, -120), 96);
        title.GetComponent<RectTransform>()!.InLandscape(top, new Vector2(900, 110), new Vector2(0, -30), 0.8f);
        title.Bind("stats-title");
        UiKit.ButtonBox("Back", s, new Vector2(0f, 1f), new Vector2(124, 124), new Vector2(36, -36), UiKit.PanelDeep, null, scene.OnButtonBack, UiSpriteIds.ICON_HOME);

        // The table: a header row and a row per type, mode names on the left. Landscape has width to
        // spare and less height: lower rows and wider columns, drawn unshrunk, so a caption raised to
        // the smallest legible size in a small window still fits its column.
        var p = new TableLayout(250f, 128f, 126f);
        var l = new TableLayout(340f, 190f, 90f);
        var table = UiKit.PanelBox("Table", s, top, p.Size, new Vector2(0, -300), UiKit.PanelDeep);
        table.RaycastTarget = false;
        table.GetComponent<RectTransform>()!.InLandscape(top, l.Size, new Vector2(0, -125));
        var t = table.Transform;
        var left = new Vector2(0f, 1f);
        var midLeft = new Vector2(0f, 0.5f);
        void Place(GameObject go, Vector2 anchor, Vector2 size, Vector2 position) =>
            go.GetComponent<RectTransform>()!.InLandscape(anchor, size, position);
        for (var c = 0; c < Columns.Length; c++)
        {
            // Two lines of room above the first row, for longer translations.
            var head = UiKit.Label("Head" + c, t, Columns[c], left, new Vector2(p.ColWidth, 76), new Vector2(p.HeadX(c), -4), 24, UiKit.Muted);
            Place(head.GameObject, left, new Vector2(l.ColWidth, 76), new Vector2(l.HeadX(c), -4));
            head.Bind(ColumnKeys[c]);
        }

        scene.PracticeText = UiKit.Label("Practice", s, "", new Vector2(0.5f, 0f), new Vector2(1000, 50), new Vector2(0, 230), 30, UiKit.TintOn(UiKit.Orange, UiKit.Night));
        scene.cells = new Text[Types.Length, Columns.Length];
        scene.modes = new Text[Types.Length];
        for (var r = 0; r < Types.Length; r++)
        {
            var type = Types[r];
            var band = UiKit.Picture("Row" + r, t, UiSpriteIds.WHITE, left, p.BandSize, new Vector2(20, p.RowY(r)), r % 2 == 0 ? UiKit.Panel : UiKit.PanelDeep);
            Place(band.GameObject, left, l.BandSize, new Vector2(20, l.RowY(r)));
            var icon = UiKit.Rect("Icon", band.Transform, midLeft, new Vector2(80, 80), new Vector2(10, 0)).Transform;
            ModeIconTemplates.Sign(icon, type, Vector2.Zero, 0.55f);
            var mode = UiKit.Label("Mode", band.Transform, type.DisplayName().ToUpperInvariant(), midLeft, new Vector2(p.ModeWidth - 90, p.BandSize.Y - 4), new Vector2(90, 0), 28, UiKit.Ink, align: TextAlign.Left);
            // As high as the band: a long name in a small window takes two lines rather than run into the figures.
            Place(mode.GameObject, midLeft, new Vector2(l.ModeWidth - 90, l.BandSize.Y - 4), new Vector2(90, 0));
            mode.Bind(() => Names.Mode(type).ToUpper(Tr.Culture));
            scene.modes[r] = mode;
            for (var c = 0; c < Columns.Length; c++)
            {
                var cell = scene.cells[r, c] = UiKit.Label("Cell" + c, band.Transform, "–", midLeft, new Vector2(p.ColWidth, 60), new Vector2(p.CellX(c), 0), 32, c == 1 ? UiKit.Gold : UiKit.Ink);
                Place(cell.GameObject, midLeft, new Vector2(l.ColWidth, 60), new Vector2(l.CellX(c), 0));
            }
        }
        return root;
    }

    /// <summary>The table's measures in one orientation: the mode column, each figure column, each row.</summary>
    private readonly record struct TableLayout(float ModeWidth, float ColWidth, float RowHeight)
    {
        public Vector2 Size => new(ModeWidth + Columns.Length * ColWidth + 40f, 80f + Types.Length * RowHeight + 20f);
        public Vector2 BandSize => new(Size.X - 40f, RowHeight - 10f);
        public float RowY(int row) => -80f - row * RowHeight;
        public float HeadX(int column) => 20f + ModeWidth + column * ColWidth;
        // In the row band, which starts 20 in from the table's edge.
        public float CellX(int column) => ModeWidth + column * ColWidth - 20f;
    }
}
