using System.Numerics;

namespace Tessera.Game.Leaderboard;

/// <summary>
/// The game's own leaderboard screen, for a service whose platform has none (<see cref="ILeaderboardScores"/>):
/// one row per game type with a leaderboard, its best score and the two after it. A dialog like
/// every other: CLOSE or Esc closes it, Tab reaches the button. Portrait: the rows one under
/// another; landscape: two columns.
/// </summary>
public sealed class LeaderboardDialog : BaseDialog
{
    /// <summary>The template's name under the dialog path.</summary>
    public const string NAME = "LeaderboardDialog";
    /// <summary>Scores listed per game type.</summary>
    public const int SCORES_PER_ROW = 3;
    /// <summary>Rows the panel has room for (one per game type with a leaderboard).</summary>
    public const int MAX_ROWS = 8;

    private readonly List<Row> _rowViews = new();
    private readonly List<(string Label, IReadOnlyList<LeaderboardEntry> Best)> _rows = new();

    private sealed record Row(GameObject Root, Text Label, Text Runners, Text BestCaption, Text Score, Text Empty);

    /// <summary>The rows on show: the type's label and its best scores, best first.</summary>
    public IReadOnlyList<(string Label, IReadOnlyList<LeaderboardEntry> Best)> Rows => _rows;

    // The game type of each row, for its name in a language picked while the screen is open.
    private readonly List<GameType> _types = new();

    /// <summary>
    /// Opens the screen above the current one with the best scores of every game type that has a
    /// leaderboard, in game-type order, or, when a leaderboard server is configured, the server's
    /// daily and all-time boards; null without a screen manager.
    /// </summary>
    public static LeaderboardDialog? Open(ILeaderboardScores scores, IReadOnlyDictionary<GameType, string> boards)
    {
        var dialog = UIManager.Instance?.DoShowDialog<LeaderboardDialog>(NAME);
        if (dialog == null) return null;
        if (OnlineBoards.Service is { } online) dialog.FillOnline(online, DailyChallenge.Today(Clock.Current.UtcNow)).Forget("server boards");
        else dialog.Fill(scores, boards);
        return dialog;
    }

    /// <summary>The server's boards shown: today's two daily boards, then the all-time board of each endless type.</summary>
    public static IEnumerable<(string Label, string Board, bool Today)> OnlineRows() =>
        new[] { ("DAILY SQUARE · TODAY", "Daily_Classic", true), ("DAILY HEX · TODAY", "Daily_Classic_Hexa", true) }
            .Concat(MenuScene.Modes.Take(MAX_ROWS - 2).Select(m => (m.Type.DisplayName().ToUpperInvariant() + " · ALL TIME", m.Type.ToString(), false)));

    /// <summary>Lists the server's boards, a row at a time as they arrive; a board that cannot be read says so.</summary>
    public async Task FillOnline(IOnlineBoards online, DateOnly today)
    {
        if (_title != null) _title.Value = "LEADERBOARDS";
        if (_status != null) _status.Value = online.LastStatus;
        _rows.Clear();
        var rows = OnlineRows().ToList();
        for (var i = 0; i < _rowViews.Count; i++)
        {
            var view = _rowViews[i];
            view.Root.SetActive(i < rows.Count);
            if (i >= rows.Count) continue;
            view.Label.Value = rows[i].Label;
            view.Runners.Value = "";
            view.Score.GameObject.SetActive(false);
            view.BestCaption.GameObject.SetActive(false);
            view.Empty.Show("loading…");
            view.Empty.GameObject.SetActive(true);
        }
        var unreachable = false;
        for (var i = 0; i < rows.Count && i < _rowViews.Count; i++)
        {
            IReadOnlyList<OnlineEntry>? entries = null;
            // Once the server has not answered, the boards after are not asked for: it would not answer them either.
            var fault = unreachable ? "server not reached" : null;
            if (!unreachable)
                try { entries = await online.BoardAsync(rows[i].Board, rows[i].Today ? today : null, SCORES_PER_ROW); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    LogUtils.LogWarning($"Leaderboard server board {rows[i].Board} could not be read: {e.Message}");
                    fault = "server not reached";
                    unreachable = e is HttpRequestException or TaskCanceledException or TimeoutException;
                }
            if (!this.Alive()) return;
            var view = _rowViews[i];
            var best = entries?.Select(e => new LeaderboardEntry(e.Name, e.Score, default)).ToList() ?? [];
            _rows.Add((rows[i].Label, best));
            var any = best.Count > 0;
            // The leader's name, then the places after it with their names and scores.
            view.Runners.Value = any
                ? Shown(entries![0].Name) + string.Concat(entries.Skip(1).Select(e => $"  ·  {e.Rank}. {Shown(e.Name)} {N(e.Score)}"))
                : "";
            view.Score.Value = any ? N(best[0].Score) : "";
            view.BestCaption.GameObject.SetActive(any);
            view.Score.GameObject.SetActive(any);
            view.Empty.Show(fault ?? Tr.Get("board-no-score"));
            view.Empty.GameObject.SetActive(!any);
            view.Label.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(30, any ? 22 : 0);
        }
        if (_status != null) _status.Value = online.LastStatus;
    }

    private static string Shown(string name) => name.Length > 14 ? name[..14] + "…" : name;

    private Text? _title, _status;
    private TextField? _server;

    /// <summary>The server address field (shown where addresses can be set).</summary>
    public TextField? ServerField => _server;

    protected override void Start()
    {
        base.Start();
        if (_server == null) return;
        _server.GameObject.Transform.Parent!.GameObject.SetActive(OnlineBoards.Configure != null);
        _server.Value = DataManager.Instance.GetString(DataKey.leaderboard_url, "");
    }

    /// <summary>Puts the typed server address in use (empty: none), then shows its boards.</summary>
    public void OnServerSet()
    {
        if (OnlineBoards.Configure is not { } configure || _server == null) return;
        var text = _server.Value.Trim();
        var url = OnlineBoards.Clean(text);
        if (text.Length > 0 && url == null)
        {
            if (_status != null) _status.Value = "Type an address such as http://127.0.0.1:5080";
            return;
        }
        DataManager.Instance.SetString(DataKey.leaderboard_url, url ?? "");
        var said = configure(url ?? "");
        if (_status != null) _status.Value = said;
        if (OnlineBoards.Service is { } online && url != null) FillOnline(online, DailyChallenge.Today(Clock.Current.UtcNow)).Forget("server boards");
    }

    /// <summary>Lists the boards' best scores (a board that cannot be read lists none).</summary>
    public void Fill(ILeaderboardScores scores, IReadOnlyDictionary<GameType, string> boards)
    {
        _rows.Clear();
        _types.Clear();
        foreach (var (type, id) in boards.OrderBy(p => p.Key).Take(MAX_ROWS))
        {
            IReadOnlyList<LeaderboardEntry> best;
            try { best = scores.Best(id, SCORES_PER_ROW); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                LogUtils.LogWarning($"Leaderboard {id} could not be read: {e.Message}");
                best = Array.Empty<LeaderboardEntry>();
            }
            _rows.Add((Names.Mode(type), best));
            _types.Add(type);
        }
        for (var i = 0; i < _rowViews.Count; i++)
        {
            var view = _rowViews[i];
            view.Root.SetActive(i < _rows.Count);
            if (i >= _rows.Count) continue;
            var (label, best) = _rows[i];
            var t = _types[i];
            view.Label.Bind(() => Names.Mode(t));
            view.Runners.Bind(() => Runners(best));
            var any = best.Count > 0;
            var top = any ? best[0].Score : 0;
            view.Score.Bind(() => any ? N(top) : "");
            view.BestCaption.GameObject.SetActive(any);
            view.Score.GameObject.SetActive(any);
            view.Empty.GameObject.SetActive(!any);
            // A row with runners-up carries them under its label; the label is centred otherwise.
            view.Label.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(30, best.Count > 1 ? 22 : 0);
        }
    }

    public override void OnBackKey() => OnButtonCloseTouched();

    /// <summary>The close button's action.</summary>
    public void OnButtonCloseTouched() => DoHide();

    private static string N(long v) => Tr.Number(v);

    /// <summary>"2nd 900  ·  3rd 640": the further best scores, each with its place.</summary>
    public static string Runners(IReadOnlyList<LeaderboardEntry> best)
    {
        return string.Join(" · ", best.Select((b, i) => (b, i)).Skip(1)
            .Select(x => Tr.Get("board-place", ("place", x.i + 1)) + " " + N(x.b.Score)));
    }

    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>The "LeaderboardDialog" template.</summary>
    public static GameObject Build(Transform? parent)
    {
        var portrait = new Vector2(900, 1560);
        var landscape = new Vector2(1660, 850);
        var root = DialogParts.Root(NAME, parent, out var panel, portrait, "", UiKit.Blue);
        DialogParts.TitleOf(panel)?.Bind("board-title");
        // Landscape: a wide panel with two columns at full size, rather than the tall one shrunk.
        root.GetComponent<RectTransform>()!.InLandscape(new RectPlacement(Vector2.Zero, Vector2.One, Center, new Vector2(0, 36), Vector2.Zero));
        panel.InLandscape(Center, landscape, Vector2.Zero);
        root.Transform.Find("Shadow")!.GameObject.GetComponent<RectTransform>()!.InLandscape(Center, landscape + new Vector2(16, 16), new Vector2(0, -12));
        var band = panel.Transform.Find("TitleBand")!.GameObject.GetComponent<RectTransform>()!;
        band.InLandscape(DialogParts.Top, new Vector2(900, 110), new Vector2(0, 50));

        var dialog = root.AddComponent<LeaderboardDialog>();
        var p = panel.Transform;
        for (var i = 0; i < MAX_ROWS; i++)
        {
            var rowRect = UiKit.Rect("Row" + i, p, DialogParts.Top, new Vector2(820, 128), new Vector2(0, -120 - i * 140));
            var column = i / (MAX_ROWS / 2);
            rowRect.InLandscape(DialogParts.Top, new Vector2(760, 132), new Vector2(column == 0 ? -400 : 400, -100 - (i % (MAX_ROWS / 2)) * 146));
            var back = UiKit.PanelBox("Back", rowRect.Transform, Center, Vector2.Zero, Vector2.Zero, UiKit.PanelDeep);
            back.GetComponent<RectTransform>()!.Stretch();
            back.RaycastTarget = false;
            var r = rowRect.Transform;
            var label = UiKit.Label("Label", r, "", Left, new Vector2(420, 56), new Vector2(30, 0), 44, UiKit.Ink, align: TextAlign.Left);
            var runners = UiKit.Label("Runners", r, "", Left, new Vector2(500, 44), new Vector2(30, -30), 34, UiKit.Muted, bold: false, align: TextAlign.Left);
            var caption = UiKit.Label("BestCaption", r, "", Right, new Vector2(200, 40), new Vector2(-30, 32), 34, UiKit.Muted, align: TextAlign.Right).Bind("board-best");
            var score = UiKit.Label("Score", r, "", Right, new Vector2(300, 64), new Vector2(-30, -16), 56, UiKit.Gold, align: TextAlign.Right);
            var empty = UiKit.Label("Empty", r, "", Right, new Vector2(300, 44), new Vector2(-30, 0), 34, UiKit.Muted, bold: false, align: TextAlign.Right).Bind("board-no-score");
            dialog._rowViews.Add(new Row(rowRect.GameObject, label, runners, caption, score, empty));
        }
        dialog._title = p.Find("TitleBand/Title")?.GameObject.GetComponent<Text>();
        // What became of the last game sent to the server (empty without one).
        dialog._status = UiKit.Label("Status", p, "", DialogParts.Bottom, new Vector2(840, 44), new Vector2(0, 160), 30, UiKit.Muted, bold: false);
        dialog._status.GetComponent<RectTransform>()!.InLandscape(DialogParts.Bottom, new Vector2(1500, 40), new Vector2(0, 150));
        // The server's address, where the platform can send games (the desktop).
        var server = UiKit.Rect("Server", p, DialogParts.Bottom, new Vector2(820, 80), new Vector2(0, 225));
        server.InLandscape(DialogParts.Bottom, new Vector2(1000, 64), new Vector2(0, 200));
        UiKit.Label("Caption", server.Transform, "SERVER", Left, new Vector2(140, 50), Vector2.Zero, 30, UiKit.Muted, align: TextAlign.Left);
        var box = UiKit.ButtonBox("Address", server.Transform, Left, new Vector2(500, 72), new Vector2(140, 0), UiKit.PanelDeep, null);
        var text = UiKit.Label("Text", box.Transform, "", Left, new Vector2(470, 50), new Vector2(16, 0), 30, UiKit.Ink, bold: false, align: TextAlign.Left);
        dialog._server = box.GameObject.AddComponent<TextField>();
        dialog._server.view = text;
        dialog._server.maxLength = 200;
        dialog._server.visibleChars = 28;
        dialog._server.Submitted += dialog.OnServerSet;
        UiKit.ButtonBox("Set", server.Transform, Right, new Vector2(160, 72), Vector2.Zero, UiKit.Blue, "SET", dialog.OnServerSet, null, 32);
        var close = UiKit.ButtonBox("Close", p, DialogParts.Bottom, new Vector2(360, 110), new Vector2(0, 50), UiKit.Green, "", dialog.OnButtonCloseTouched).BindCaption("button-close");
        close.GetComponent<RectTransform>()!.InLandscape(DialogParts.Bottom, new Vector2(360, 100), new Vector2(0, 30));
        return DialogParts.Finish(dialog, panel).GameObject;
    }
}
