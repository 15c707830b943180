using System.Globalization;
using System.Numerics;
using Game.UI;
using Manager;
using Popup;
using Tessera.Runtime.Platform;
using Tessera.Runtime.Scene;
using Tessera.Runtime.UI;
using Utils;
using Game.Localisation;

namespace Game.Leaderboard;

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
    /// leaderboard, in game-type order; null without a screen manager.
    /// </summary>
    public static LeaderboardDialog? Open(ILeaderboardScores scores, IReadOnlyDictionary<GameType, string> boards)
    {
        var dialog = UIManager.Instance?.DoShowDialog<LeaderboardDialog>(NAME);
        dialog?.Fill(scores, boards);
        return dialog;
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
        var portrait = new Vector2(900, 1480);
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
        var close = UiKit.ButtonBox("Close", p, DialogParts.Bottom, new Vector2(360, 110), new Vector2(0, 50), UiKit.Green, "", dialog.OnButtonCloseTouched).BindCaption("button-close");
        close.GetComponent<RectTransform>()!.InLandscape(DialogParts.Bottom, new Vector2(360, 100), new Vector2(0, 30));
        return DialogParts.Finish(dialog, panel).GameObject;
    }
}
