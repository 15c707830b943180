/*
 * Builds the review overlay in Open, which starts the judging on the thread pool and returns at
 * once. The workers report back through a progress counter alone; Update reads it on each frame
 * and checks whether the task has ended, so the UI is touched only from Open, Update and Show.
 * When the task ends, Update either reports the failure or publishes Result and calls Show, which
 * fills the body with the graph and a panel for each mistake, drawing the boards through
 * MiniBoard.
 */
using System.Globalization;
using System.Numerics;

namespace Tessera.Game.Coach;

/// <summary>
/// The review of the game just finished, over the end screen: a progress bar while the drops are
/// judged on worker threads (the window keeps drawing), then the evaluation over the game as a bar
/// graph, and the three mistakes, each with its board as played and the better placement beside it,
/// and "TRY FROM HERE", which opens a practice game at that position.
/// </summary>
public sealed class ReviewScreen : Behaviour
{
    private ReviewGame _game = null!;
    private Task<GameReview>? _work;
    /// <summary>
    /// Drops judged so far: written by the judging callback with Interlocked.Exchange and read by
    /// Update with Volatile.Read, so no lock is needed. It must stay a field, since both take it by
    /// ref.
    /// </summary>
    private int _done;
    private RectTransform _bar = null!;
    private Text _status = null!;
    private Transform _body = null!;
    /// <summary>
    /// Set once the task has ended, before its outcome is looked at, so the failure message or the
    /// result is built a single time and later frames return early.
    /// </summary>
    private bool _shown;

    /// <summary>The review once it is done, else null.</summary>
    public GameReview? Result { get; private set; }

    private const float WIDTH = 960;

    public static ReviewScreen Open(Transform parent, ReviewGame game)
    {
        var root = UiKit.Fill("ReviewScreen", parent);
        var bg = root.GameObject.AddComponent<Image>();
        bg.Sprite = UiSpriteIds.WHITE;
        bg.Color = UiKit.Night;
        var safe = UiKit.Fill("Safe", root.Transform);
        safe.GameObject.AddComponent<SafeAreaFilter>();
        var screen = root.GameObject.AddComponent<ReviewScreen>();
        screen._game = game;
        var s = safe.Transform;
        var top = new Vector2(0.5f, 1f);
        UiKit.Label("Title", s, "REVIEW", top, new Vector2(800, 110), new Vector2(0, -60), 84);
        screen._status = UiKit.Label("Status", s, "Judging every drop…", top, new Vector2(1000, 50), new Vector2(0, -170), 32, UiKit.Muted);
        var frame = UiKit.PanelBox("Progress", s, top, new Vector2(800, 40), new Vector2(0, -240), UiKit.PanelDeep);
        frame.RaycastTarget = false;
        screen._bar = UiKit.Picture("Bar", frame.Transform, UiSpriteIds.PANEL, new Vector2(0f, 0.5f), new Vector2(0, 40), Vector2.Zero, UiKit.Green).GetComponent<RectTransform>()!;
        screen._body = UiKit.Fill("Body", s).Transform;
        UiKit.ButtonBox("Back", s, new Vector2(0.5f, 0f), new Vector2(400, 110), new Vector2(0, 190), UiKit.Blue, "BACK", () => GameObject.Destroy(root.GameObject), fontSize: 44);
        // The workers get their own copy of the list, so a change to game.Drops cannot disturb
        // them while they read.
        var drops = game.Drops.ToList();
        // Leaves one processor for the drawing thread, but keeps at least one job: 8 processors
        // give 7 jobs, 1 gives 1.
        var jobs = Math.Max(1, Environment.ProcessorCount - 1);
        screen._work = Task.Run(() => GameReview.Review(game.Content, drops, game.Seed, jobs, n => Interlocked.Exchange(ref screen._done, n)));
        return screen;
    }

    protected override void Update()
    {
        if (_shown || _work == null) return;
        // At least 1, because a game without drops would otherwise divide 0 by 0 and give the bar
        // a NaN width. With 15 of 60 drops done the bar is 200 of 800 wide.
        var total = Math.Max(1, _game.Drops.Count);
        _bar.Place(new Vector2(0f, 0.5f), new Vector2(800f * Volatile.Read(ref _done) / total, 40), Vector2.Zero);
        if (!_work.IsCompleted) return;
        _shown = true;
        // Tested before Result is read, since reading the Result of a faulted task throws.
        if (_work.IsFaulted)
        {
            LogUtils.LogError($"the review failed: {_work.Exception?.GetBaseException()}");
            _status.Value = "The review could not be made.";
            return;
        }
        Result = _work.Result;
        Show(Result);
    }

    private void Show(GameReview review)
    {
        var n = Evaluator.CONTINUATIONS;
        // Hides the bar's parent, the progress frame, so that the bar and its background go
        // together.
        _bar.GameObject.Transform.Parent!.GameObject.SetActive(false);
        _status.Value = (_game.Partial ? "Since the game was resumed: " : "") + string.Format(CultureInfo.InvariantCulture,
            "{0} drops. Bars: how many of {1} continuations survive the next {2} trays", review.Drops.Count, n, Evaluator.TRAYS);
        var top = new Vector2(0.5f, 1f);
        var graph = UiKit.PanelBox("Graph", _body, top, new Vector2(WIDTH, 240), new Vector2(0, -210), UiKit.PanelDeep);
        graph.RaycastTarget = false;
        var mistakes = review.Mistakes.Select(m => m.Drop).ToHashSet();
        var count = Math.Max(1, review.Drops.Count);
        // Equal share of the graph's width less a margin of 20 on each side: 40 drops get 920 / 40
        // = 23 each, of which the bar fills 0.8.
        var w = (WIDTH - 40) / count;
        for (var i = 0; i < review.Drops.Count; i++)
        {
            var d = review.Drops[i];
            // The order matters: a listed mistake is red whatever its loss, another drop with a
            // loss is orange, and the rest are green.
            var colour = mistakes.Contains(d.Drop) ? UiKit.Red : d.Loss > 0 ? UiKit.Orange : UiKit.Green;
            // The base height of 8 keeps a drop with evaluation 0 visible; 0.5 gives 108 and 1
            // gives 208, which still fits the panel of 240. The width never falls below 1, however
            // many drops there are.
            UiKit.Picture("Drop" + d.Drop, graph.Transform, UiSpriteIds.WHITE, new Vector2(0f, 0f), new Vector2(Math.Max(1f, w * 0.8f), 8 + 200 * (float)d.Evaluation),
                new Vector2(20 + i * w, 16), colour);
        }
        if (review.Mistakes.Count == 0)
            UiKit.Label("None", _body, "No drop did clearly worse than the bot's. Well played!", top, new Vector2(WIDTH, 60), new Vector2(0, -560), 36, UiKit.Ink);
        for (var k = 0; k < review.Mistakes.Count; k++)
        {
            var m = review.Mistakes[k];
            // Panels are 380 high and 400 apart, which leaves a gap of 20: tops at -470, -870,
            // -1270.
            var y = -470 - k * 400f;
            var panel = UiKit.PanelBox("Mistake" + (k + 1), _body, top, new Vector2(WIDTH, 380), new Vector2(0, y), UiKit.Panel);
            var p = panel.Transform;
            UiKit.Label("Caption", p, string.Format(CultureInfo.InvariantCulture, "Drop {0}: {1} of {2} survive; better: {3} of {2}",
                m.Drop, Math.Round(m.Evaluation * n), n, Math.Round(m.Best * n)), top, new Vector2(WIDTH - 40, 50), new Vector2(0, -16), 32, UiKit.Ink);
            MiniBoard(p, "Played", m.Position.Board, m.Played.Cells, UiKit.Red, new Vector2(-300, -76), "YOUR DROP");
            MiniBoard(p, "Better", m.Position.Board, m.Better.Cells, UiKit.Green, new Vector2(0, -76), "BETTER");
            var position = m.Position;
            var type = _game.Type;
            UiKit.ButtonBox("Try", p, top, new Vector2(290, 110), new Vector2(310, -150), UiKit.Orange, "TRY FROM HERE", () =>
            {
                // Stored before the scene changes, because the play screen opens from this saved
                // state.
                ReviewCapture.StorePracticeAt(type, position);
                UIManager.Instance?.DoShowScene(Scene.GameScene);
            }, fontSize: 30);
        }
    }

    /// <summary>A small board: the cells filled before the drop, and the piece's cells in its colour.</summary>
    private void MiniBoard(Transform parent, string name, int[] filled, int[] piece, Color colour, Vector2 at, string caption)
    {
        var board = _game.Content.Board;
        int rows = board.GetLength(0), cols = board.GetLength(1);
        const float side = 240;
        // The longer dimension decides, so the whole board fits the square. A hexa board needs
        // half a column more for its shifted odd rows: 8 by 8 gives 240 / 8.5, about 28.2, instead
        // of 30.
        var cell = side / Math.Max(rows, cols + (_game.Content.IsHexa ? 0.5f : 0));
        var box = UiKit.Rect(name, parent, new Vector2(0.5f, 1f), new Vector2(side, side), at);
        var full = filled.ToHashSet();
        var placed = piece.ToHashSet();
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
            {
                // Values outside 1 to 998 are not drawn; the others keep their places, so the
                // board shows a gap there.
                if (board[r, c] <= 0 || board[r, c] >= 999) continue;
                // The same cell numbering as in the filled and piece arrays: row 3, column 4 is
                // 304.
                var cid = r * 100 + c;
                var look = placed.Contains(cid) ? colour : full.Contains(cid) ? UiKit.SoftInk : UiKit.PanelDeep;
                UiKit.Picture("Cell" + cid, box.Transform, UiSpriteIds.WHITE, new Vector2(0f, 1f), new Vector2(cell - 3, cell - 3),
                    new Vector2(c * cell + (r % 2 == 1 && _game.Content.IsHexa ? cell / 2 : 0), -r * cell), look);
            }
        UiKit.Label("Caption", box.Transform, caption, new Vector2(0.5f, 0f), new Vector2(side, 36), new Vector2(0, -36), 26, UiKit.Muted);
    }
}
