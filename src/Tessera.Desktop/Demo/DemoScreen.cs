/*
 * Runs a small block puzzle. Create sets up a camera and the component; Awake builds the scenery,
 * board, interface, a seeded position and three tray pieces. Each Update reads the first touch to
 * pick up or release a piece, then eases pieces toward the pointer or their tray slot, refreshes
 * the ghost preview and counts the score up. A release that fits turns the piece into board
 * blocks, scores it, clears full lines and refills the tray once its slots are empty. The _blocks
 * grid records occupancy for placement tests, line clearing and NewGame.
 */
using System.Numerics;
using Tessera.Desktop.Art;
using Tessera.Runtime.Input;
using TouchInput = Tessera.Runtime.Input.Input;
using Tessera.Runtime.Core;
using Tessera.Runtime.Rendering;
using Tessera.Runtime.Scene;
using Tessera.Runtime.UI;

namespace Tessera.Desktop.Demo;

/// <summary>
/// The first screen until the game's own screens take over: an 8 × 8 board, a tray of three pieces
/// that follow a drag and either drop onto free cells or glide back, line clears with particle
/// bursts, a score, a title and a "New game" button. It exercises the whole drawing and input path.
/// </summary>
public sealed class DemoScreen : Behaviour
{
    private const int Size = 8;
    private const float Cell = 1.1f;
    /// <summary>
    /// Scale of a resting piece. The longest shape, four cells or 4.4 units, shrinks to about 2.55,
    /// which fits the 3.55 spacing between slots.
    /// </summary>
    private const float TrayScale = 0.58f;
    private static readonly Vector2 BoardCenter = new(0, 0.9f);
    private static readonly float[] SlotX = { -3.55f, 0f, 3.55f };
    private const float TrayY = -5.85f;
    /// <summary>How far above the pointer a dragged piece floats, so the finger does not hide it.</summary>
    private const float Lift = 1.9f;

    /// <summary>
    /// Cells are (x, y) with x to the right and y upward, the opposite of board rows. Each shape
    /// must have its smallest x and y at 0, because SpawnPiece finds the centre from the maxima
    /// alone.
    /// </summary>
    private static readonly Vector2Int[][] Shapes =
    {
        new Vector2Int[] { new(0, 0), new(0, 1), new(0, 2), new(1, 0) },
        new Vector2Int[] { new(0, 0), new(1, 0), new(0, 1), new(1, 1) },
        new Vector2Int[] { new(0, 0), new(1, 0), new(2, 0) },
        new Vector2Int[] { new(0, 0), new(1, 0), new(2, 0), new(1, 1) },
        new Vector2Int[] { new(0, 0), new(1, 0), new(1, 1), new(2, 1) },
        new Vector2Int[] { new(0, 0), new(0, 1) },
        new Vector2Int[] { new(0, 0), new(1, 0), new(2, 0), new(3, 0) },
        new Vector2Int[] { new(0, 0) },
    };

    /// <summary>
    /// Null means a free cell. Indexed [row, column] with row 0 at the top.
    /// </summary>
    private readonly SpriteRenderer?[,] _blocks = new SpriteRenderer?[Size, Size];
    /// <summary>
    /// Colour index of each block, meaningful only where _blocks has an entry: clearing a cell
    /// leaves the old number behind.
    /// </summary>
    private readonly int[,] _colors = new int[Size, Size];
    /// <summary>
    /// Indexed like SlotX. An entry turns null when its piece is placed; a dragged piece keeps its
    /// slot, so Update still moves it.
    /// </summary>
    private readonly Piece?[] _slots = new Piece?[3];
    /// <summary>
    /// Preview sprites, grown on demand and hidden rather than destroyed. They are not in _blocks,
    /// so they do not affect whether a piece fits.
    /// </summary>
    private readonly List<SpriteRenderer> _ghosts = new();
    /// <summary>
    /// The fixed seed makes the run of shapes and colours repeat each time the screen is created.
    /// NewGame does not reseed it, so the sequence carries on from there.
    /// </summary>
    private readonly Random _rng = new(2024);
    private GameObject _boardRoot = null!;
    private DemoParticles _particles = null!;
    private Text _scoreText = null!, _bestText = null!;
    private Piece? _dragging;
    private int _score, _best = 2480;
    private float _shownScore;
    /// <summary>
    /// Last number written to the score label. Scores are not negative, so -1 forces a write on the
    /// first Update.
    /// </summary>
    private int _shownValue = -1;

    private readonly record struct Vector2Int(int X, int Y);

    private sealed class Piece
    {
        public required GameObject Root;
        public required Vector2Int[] Cells;
        public required int Color;
        public required List<SpriteRenderer> Blocks;
        public Vector2 Home;
        /// <summary>
        /// True while the piece eases toward its slot, whether newly spawned or let go without a
        /// drop. Update leaves a piece alone when this is false and it is not being dragged.
        /// </summary>
        public bool Returning;
        /// <summary>Offset of the shape's centre from its lowest, leftmost cell, in cells.</summary>
        public Vector2 CenterOffset;
    }

    /// <summary>Builds the demo screen in the current world.</summary>
    public static void Create()
    {
        // 20 world units tall: the 8.8-unit board fills most of the portrait width.
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.OrthographicSize = 10f;
        new GameObject("Demo").AddComponent<DemoScreen>();
    }

    /// <summary>Blocks on the board (for tests).</summary>
    internal int FilledCount => _blocks.Cast<SpriteRenderer?>().Count(b => b != null);

    /// <summary>Where the piece in a tray slot rests, in world units (for tests).</summary>
    internal Vector2? SlotHome(int slot) => _slots[slot]?.Home;

    /// <summary>The world position of a piece in a slot (for tests).</summary>
    internal Vector2? SlotPosition(int slot) => _slots[slot] is { } p ? new Vector2(p.Root.Transform.Position.X, p.Root.Transform.Position.Y) : null;

    /// <summary>
    /// BuildBoard must run before SeedBoard, because Fill parents its blocks to _boardRoot.
    /// </summary>
    protected override void Awake()
    {
        BuildBackground();
        BuildBoard();
        _particles = new GameObject("Particles").AddComponent<DemoParticles>();
        BuildUI();
        SeedBoard();
        for (var i = 0; i < 3; i++) SpawnPiece(i);
    }

    /// <summary>
    /// The sorting orders -100, -90 and -80 stack these layers from back to front, all behind the
    /// board frame at -10.
    /// </summary>
    private static void BuildBackground()
    {
        var bg = new GameObject("Background").AddComponent<SpriteRenderer>();
        bg.Sprite = "bg_gradient";
        bg.Size = new Vector2(11.5f, 20.2f);
        bg.SortingOrder = -100;
        var glow = new GameObject("Glow").AddComponent<SpriteRenderer>();
        glow.Sprite = "fx_glow";
        glow.Size = new Vector2(16, 16);
        glow.Color = Color.FromBytes(0x4B, 0x6B, 0xFF, 0x3A);
        glow.Transform.Position = new Vector3(BoardCenter, 0);
        glow.SortingOrder = -90;
        var trayGlow = new GameObject("TrayGlow").AddComponent<SpriteRenderer>();
        trayGlow.Sprite = "panel_rounded";
        trayGlow.Size = new Vector2(10.6f, 3.1f);
        trayGlow.Color = Color.FromBytes(0x0E, 0x13, 0x33, 0xB0);
        trayGlow.Transform.Position = new Vector3(0, TrayY, 0);
        trayGlow.SortingOrder = -80;
    }

    private void BuildBoard()
    {
        _boardRoot = new GameObject("Board");
        _boardRoot.Transform.Position = new Vector3(BoardCenter, 0);
        var frame = new GameObject("Frame", _boardRoot.Transform).AddComponent<SpriteRenderer>();
        frame.Sprite = "board_square";
        // 8 × 1.1 + 0.45 = 9.25 units, which leaves a rim of 0.225 around the cells.
        frame.Size = new Vector2(Size * Cell + 0.45f);
        frame.SortingOrder = -10;
        for (var r = 0; r < Size; r++)
        for (var c = 0; c < Size; c++)
        {
            var cell = new GameObject($"Cell {r},{c}", _boardRoot.Transform).AddComponent<SpriteRenderer>();
            cell.Sprite = (r + c) % 2 == 0 ? "cell_square_empty" : "cell_square_empty2";
            cell.Size = new Vector2(Cell);
            cell.Transform.LocalPosition = new Vector3(CellLocal(r, c), 0);
        }
    }

    /// <summary>Row 0 is the top row; columns run left to right.</summary>
    private static Vector2 CellLocal(int row, int col) => new((col - (Size - 1) / 2f) * Cell, ((Size - 1) / 2f - row) * Cell);

    private static Vector2 CellWorld(int row, int col) => BoardCenter + CellLocal(row, col);

    private void BuildUI()
    {
        var canvas = new GameObject("UI").AddComponent<Canvas>();
        var safe = new GameObject("Safe", canvas.Transform).AddComponent<RectTransform>();
        safe.Stretch();
        safe.GameObject.AddComponent<SafeArea>();

        var title = Label(safe.Transform, "TESSERA", new Vector2(0.5f, 1), new Vector2(0, -112), new Vector2(1000, 150), 118, Color.White, bold: true);
        title.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        Label(safe.Transform, "B L O C K   P U Z Z L E", new Vector2(0.5f, 1), new Vector2(0, -196), new Vector2(900, 50), 30, Muted, bold: true);

        _scoreText = ScorePanel(safe.Transform, "SCORE", new Vector2(-190, -305), null);
        _bestText = ScorePanel(safe.Transform, "BEST", new Vector2(190, -305), "icon_star");
        _bestText.Value = _best.ToString("N0");

        Label(safe.Transform, "Drag a piece onto the board", new Vector2(0.5f, 0), new Vector2(0, 262), new Vector2(900, 50), 36, Muted);

        var rt = new GameObject("NewGame", safe.Transform).AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f, 0), new Vector2(470, 136), new Vector2(0, 92));
        rt.Pivot = new Vector2(0.5f, 0.5f);
        // With the pivot centred, 92 + 68 (half of the 136 height) puts the button's bottom edge
        // 92 above the anchor.
        rt.AnchoredPosition = new Vector2(0, 92 + 68);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = "button_rounded";
        img.Type = ImageType.Sliced;
        img.BorderScale = 0.9f;
        img.Color = Color.FromBytes(0x1D, 0xD1, 0xA1);
        var button = rt.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(NewGame);
        var icon = new GameObject("Icon", rt.Transform).AddComponent<RectTransform>();
        icon.Place(new Vector2(0, 0.5f), new Vector2(54, 54), new Vector2(62, 7));
        var iconImg = icon.GameObject.AddComponent<Image>();
        iconImg.Sprite = "icon_play";
        // Leaves the button's own image as the raycast target, as does the same setting on the
        // label below.
        iconImg.RaycastTarget = false;
        var label = Label(rt.Transform, "NEW GAME", new Vector2(0.5f, 0.5f), new Vector2(28, 7), new Vector2(380, 80), 50, Color.White, bold: true);
        label.RaycastTarget = false;
    }

    private static readonly Color Muted = Color.FromBytes(0x8E, 0x9B, 0xE0);
    private static readonly Color PanelColor = Color.FromBytes(0x1C, 0x25, 0x5E, 0xF0);

    /// <summary>
    /// Both anchors sit at one point and the pivot is centred, so pos is the offset of the label's
    /// centre from that point and size is its full extent. The text also names the game object.
    /// </summary>
    private static Text Label(Transform parent, string text, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize, Color color, bool bold = false)
    {
        var rt = new GameObject(text, parent).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Bold = bold;
        return t;
    }

    /// <summary>
    /// Returns the number's label, not the caption's, so the caller can update the value later.
    /// With an icon the caption moves 20 to the right to make room; a null icon leaves it centred.
    /// </summary>
    private static Text ScorePanel(Transform parent, string caption, Vector2 pos, string? icon)
    {
        var rt = new GameObject(caption, parent).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(340, 128);
        rt.AnchoredPosition = pos;
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = "panel_rounded";
        img.Type = ImageType.Sliced;
        img.BorderScale = 0.55f;
        img.Color = PanelColor;
        var captionText = Label(rt.Transform, caption, new Vector2(0.5f, 1), new Vector2(icon == null ? 0 : 20, -32), new Vector2(300, 40), 28, Muted, bold: true);
        if (icon != null)
        {
            var i = new GameObject("Icon", rt.Transform).AddComponent<RectTransform>();
            i.AnchorMin = i.AnchorMax = new Vector2(0.5f, 1);
            i.Pivot = new Vector2(0.5f, 0.5f);
            i.SizeDelta = new Vector2(36, 36);
            i.AnchoredPosition = new Vector2(-42, -32);
            var ii = i.GameObject.AddComponent<Image>();
            ii.Sprite = icon;
            ii.Color = Color.FromBytes(0xFE, 0xCA, 0x57);
        }
        _ = captionText;
        return Label(rt.Transform, "0", new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(320, 70), 56, Color.White, bold: true);
    }

    /// <summary>A mid-game position, so the first look already shows the block art.</summary>
    private void SeedBoard()
    {
        string[] rows =
        {
            "........",
            "........",
            "......4.",
            ".....44.",
            "1....0..",
            "11..330.",
            "511.332.",
            "5555.22.",
        };
        // Strings run from the top row down, and a digit is a colour index: "1....0.." puts colour
        // 1 in column 0 and colour 0 in column 5. Digits must be valid indices into
        // ProceduralArt.BlockColors, since BlockColor looks them up when a block is cleared.
        for (var r = 0; r < Size; r++)
        for (var c = 0; c < Size; c++)
            if (rows[r][c] != '.') Fill(r, c, rows[r][c] - '0');
    }

    /// <summary>
    /// Overwrites the grid entry without destroying what was there, so the cell must be free.
    /// Release ensures this through Target, and SeedBoard by filling an empty board.
    /// </summary>
    private void Fill(int r, int c, int color)
    {
        var sr = new GameObject($"Block {r},{c}", _boardRoot.Transform).AddComponent<SpriteRenderer>();
        sr.Sprite = $"block_square_{color}";
        sr.Size = new Vector2(Cell);
        sr.SortingOrder = 1;
        sr.Transform.LocalPosition = new Vector3(CellLocal(r, c), 0);
        _blocks[r, c] = sr;
        _colors[r, c] = color;
    }

    private void SpawnPiece(int slot)
    {
        var cells = Shapes[_rng.Next(Shapes.Length)];
        var color = _rng.Next(ProceduralArt.BlockColors.Length);
        var maxX = cells.Max(c => c.X);
        var maxY = cells.Max(c => c.Y);
        // Half the largest coordinates: the first shape has maxima 1 and 2, so its centre is (0.5,
        // 1). Blocks are placed around it, so the root's position is the middle of the piece.
        var center = new Vector2(maxX / 2f, maxY / 2f);
        var root = new GameObject($"Piece {slot}");
        var blocks = new List<SpriteRenderer>();
        foreach (var c in cells)
        {
            var sr = new GameObject("Block", root.Transform).AddComponent<SpriteRenderer>();
            sr.Sprite = $"block_square_{color}";
            sr.Size = new Vector2(Cell);
            sr.SortingOrder = 10;
            sr.Transform.LocalPosition = new Vector3((c.X - center.X) * Cell, (c.Y - center.Y) * Cell, 0);
            blocks.Add(sr);
        }
        var home = new Vector2(SlotX[slot], TrayY);
        root.Transform.Position = new Vector3(home, 0);
        // Starts almost invisible at its slot; with Returning set, the settle step in Update grows
        // it to TrayScale.
        root.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
        _slots[slot] = new Piece { Root = root, Cells = cells, Color = color, Blocks = blocks, Home = home, Returning = true, CenterOffset = center };
    }

    protected override void Update()
    {
        var touch = TouchInput.FirstTouch;
        var camera = Camera.Main;
        var pointerWorld = touch is { } tt && camera != null ? ToVector2(camera.ScreenToWorldPoint(tt.Position)) : Vector2.Zero;
        // With no touch the phase is null and no case matches. A press over the interface is
        // skipped too, so using the button does not pick up a piece.
        switch (touch?.Phase)
        {
            case TouchPhase.Began when !EventSystem.IsPointerOverUI(touch.Value.Position):
                _dragging = PickPiece(pointerWorld);
                if (_dragging != null)
                {
                    _dragging.Returning = false;
                    // Draws the held piece above the other pieces (10) and below particles (50).
                    // Its order drops back only once it has settled, so it stays on top while
                    // gliding home.
                    foreach (var b in _dragging.Blocks) b.SortingOrder = 30;
                }
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                // A cancelled touch passes false, which sends the piece home even when it hovers
                // over cells where it would fit.
                if (_dragging != null) Release(_dragging, touch.Value.Phase == TouchPhase.Ended);
                _dragging = null;
                break;
        }

        var dt = Time.DeltaTime;
        // Turning the rate into a fraction through the exponential keeps the easing independent of
        // frame rate. At 60 frames per second, follow covers about 37% of the remaining distance
        // per frame and settle about 21%.
        var follow = 1f - MathF.Exp(-dt * 28f);
        var settle = 1f - MathF.Exp(-dt * 14f);
        foreach (var p in _slots)
        {
            if (p == null) continue;
            var t = p.Root.Transform;
            if (p == _dragging)
            {
                var target = pointerWorld + new Vector2(0, Lift);
                t.Position = Vector3.Lerp(t.Position, new Vector3(target, 0), follow);
                t.LocalScale = Vector3.Lerp(t.LocalScale, Vector3.One, follow);
            }
            else if (p.Returning)
            {
                // Glides home with an ease-out (exponential approach), then settles exactly.
                t.Position = Vector3.Lerp(t.Position, new Vector3(p.Home, 0), settle);
                var s = new Vector3(TrayScale, TrayScale, 1);
                t.LocalScale = Vector3.Lerp(t.LocalScale, s, settle);
                // The easing only approaches its goal, so position and scale snap once both are
                // within 0.002; without this the piece would be processed every frame.
                if (Vector3.Distance(t.Position, new Vector3(p.Home, 0)) < 0.002f && MathF.Abs(t.LocalScale.X - TrayScale) < 0.002f)
                {
                    t.Position = new Vector3(p.Home, 0);
                    t.LocalScale = s;
                    p.Returning = false;
                    foreach (var b in p.Blocks) b.SortingOrder = 10;
                }
            }
        }
        // Runs after the switch and the movement, so the preview matches the piece's new position
        // and disappears in the frame of a release.
        UpdateGhosts();

        // Score counts up toward its value.
        if (MathF.Abs(_shownScore - _score) > 0.5f) _shownScore += (_score - _shownScore) * (1f - MathF.Exp(-dt * 10f));
        else _shownScore = _score;
        var shown = (int)MathF.Round(_shownScore);
        if (shown != _shownValue)
        {
            _shownValue = shown;
            _scoreText.Value = shown.ToString("N0");
        }
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Measures to each slot's home, not to the piece itself, so a piece still gliding back is
    /// caught at its slot. The 1.9 reach overlaps between neighbours 3.55 apart; the nearer wins,
    /// and an exact tie goes to the lower slot. Returns null when nothing is in reach.
    /// </summary>
    private Piece? PickPiece(Vector2 world)
    {
        Piece? best = null;
        var bestDist = 1.9f;
        foreach (var p in _slots)
        {
            if (p == null) continue;
            var d = Vector2.Distance(world, p.Home);
            if (d < bestDist) { best = p; bestDist = d; }
        }
        return best;
    }

    /// <summary>The board cell under the piece's lowest-left cell, and whether every cell of it is free.</summary>
    private (int Row, int Col, bool Fits) Target(Piece p)
    {
        var pos = new Vector2(p.Root.Transform.Position.X, p.Root.Transform.Position.Y);
        var origin = pos - p.CenterOffset * Cell - BoardCenter; // world position of cell (0,0) relative to the board
        // Reverses CellLocal and rounds to the nearest cell. A single block at world (-3.85, 4.75)
        // has origin (-3.85, 3.85), giving column -3.5 + 3.5 = 0 and row 3.5 - 3.5 = 0.
        var col = (int)MathF.Round(origin.X / Cell + (Size - 1) / 2f);
        var row = (int)MathF.Round((Size - 1) / 2f - origin.Y / Cell);
        foreach (var c in p.Cells)
        {
            // Shape y points up while rows count down, hence the subtraction: with row 5, a cell
            // at y = 1 lands in row 4. The bounds tests must precede the array read, which would
            // throw for a piece outside the board.
            int r = row - c.Y, cc = col + c.X;
            if (r < 0 || r >= Size || cc < 0 || cc >= Size || _blocks[r, cc] != null) return (row, col, false);
        }
        return (row, col, true);
    }

    private void UpdateGhosts()
    {
        // Counts the ghosts used this frame. The final loop hides the rest, which is all of them
        // when nothing is dragged or the piece does not fit.
        var n = 0;
        if (_dragging != null)
        {
            var (row, col, fits) = Target(_dragging);
            if (fits)
            {
                foreach (var c in _dragging.Cells)
                {
                    if (n == _ghosts.Count)
                    {
                        var g = new GameObject("Ghost", _boardRoot.Transform).AddComponent<SpriteRenderer>();
                        g.Size = new Vector2(Cell);
                        g.SortingOrder = 2;
                        _ghosts.Add(g);
                    }
                    var ghost = _ghosts[n++];
                    ghost.GameObject.SetActive(true);
                    ghost.Sprite = $"block_square_{_dragging.Color}";
                    ghost.Color = Color.White.WithAlpha(0.32f);
                    ghost.Transform.LocalPosition = new Vector3(CellLocal(row - c.Y, col + c.X), 0);
                }
            }
        }
        for (var i = n; i < _ghosts.Count; i++) _ghosts[i].GameObject.SetActive(false);
    }

    private void Release(Piece p, bool drop)
    {
        // Uses the piece's eased position, not the pointer. The piece has not moved since the last
        // ghost update, so it lands where the preview showed it.
        var (row, col, fits) = Target(p);
        if (!drop || !fits)
        {
            p.Returning = true;
            return;
        }
        foreach (var c in p.Cells)
        {
            Fill(row - c.Y, col + c.X, p.Color);
            _particles.Burst(CellWorld(row - c.Y, col + c.X), BlockColor(p.Color), 5, 4f);
        }
        // One point per cell placed; any line bonus is added by ClearLines.
        _score += p.Cells.Length;
        var slot = Array.IndexOf(_slots, p);
        GameObject.Destroy(p.Root);
        // Must precede the check below, which deals three new pieces only when all slots are null.
        _slots[slot] = null;
        ClearLines();
        if (_slots.All(s => s == null))
            for (var i = 0; i < 3; i++) SpawnPiece(i);
    }

    private void ClearLines()
    {
        // Rows and columns are both found before anything is removed; otherwise clearing a row
        // would break a full column that crosses it.
        var rows = Enumerable.Range(0, Size).Where(r => Enumerable.Range(0, Size).All(c => _blocks[r, c] != null)).ToList();
        var cols = Enumerable.Range(0, Size).Where(c => Enumerable.Range(0, Size).All(r => _blocks[r, c] != null)).ToList();
        if (rows.Count + cols.Count == 0) return;
        // The set holds a crossing cell once, so a row and a column give 15 cells, not 16.
        // Visiting it twice would dereference a null block in the loop below.
        var cleared = new HashSet<(int, int)>();
        foreach (var r in rows) for (var c = 0; c < Size; c++) cleared.Add((r, c));
        foreach (var c in cols) for (var r = 0; r < Size; r++) cleared.Add((r, c));
        foreach (var (r, c) in cleared)
        {
            _particles.Burst(CellWorld(r, c), BlockColor(_colors[r, c]), 9, 7f);
            GameObject.Destroy(_blocks[r, c]!.GameObject);
            _blocks[r, c] = null;
        }
        var lines = rows.Count + cols.Count;
        // Grows with the square of the lines cleared together: one gives 80, two give 320, three
        // give 720.
        _score += 10 * Size * lines * lines;
        if (_score > _best)
        {
            _best = _score;
            _bestText.Value = _best.ToString("N0");
        }
    }

    /// <summary>
    /// Called by the button. Empties the board without reseeding it, replaces the whole tray and
    /// keeps the best score.
    /// </summary>
    private void NewGame()
    {
        for (var r = 0; r < Size; r++)
        for (var c = 0; c < Size; c++)
        {
            if (_blocks[r, c] == null) continue;
            _particles.Burst(CellWorld(r, c), BlockColor(_colors[r, c]), 3, 5f);
            GameObject.Destroy(_blocks[r, c]!.GameObject);
            _blocks[r, c] = null;
        }
        for (var i = 0; i < 3; i++)
        {
            if (_slots[i] != null) GameObject.Destroy(_slots[i]!.Root);
            SpawnPiece(i);
        }
        // The held piece, if any, was destroyed with its slot above, so the reference must go too.
        // Update rewrites the score label once it sees the shown value change to 0.
        _dragging = null;
        _score = 0;
        _shownScore = 0;
    }

    /// <summary>
    /// Builds a colour from the three components of the shared palette entry, so bursts match the
    /// palette; an index outside the palette throws.
    /// </summary>
    private static Color BlockColor(int i)
    {
        var v = ProceduralArt.BlockColors[i];
        return new Color(v.X, v.Y, v.Z);
    }
}
