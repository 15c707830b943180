using System.Globalization;
using System.Numerics;

namespace Tessera.Game.Levels;

/// <summary>
/// The level map ("LevelScene"): the active season's grid, each level cell in the colour of its
/// state (won levels in their map colour, the current one highlighted under the arrow, later ones
/// locked, dimmed and marked with a padlock; won ones carry a star), "Level N", the season's time
/// left, the enter button that plays the current level and the home button. Every level's cell is
/// a button (mouse, and the keyboard's focus ring): the current level plays, a won one plays once
/// more for nothing, a locked one says which levels to win first. Without an active season, or
/// once every level is won, it says so instead.
/// </summary>
public sealed class LevelScene : BaseScene, IBackKeyHandler
{
    /// <summary>Messages shown in place of the map: no season running, every level of the season won.</summary>
    public const string COMING_SOON_TEXT = "map-coming-soon", COMPLETED_TEXT = "map-season-complete";

    public Text? _levelText;
    public ObjectTemplate? CellTemplate;
    public GridLayoutGroup? LayoutGroup;
    public Text? CompletedText;
    public Button? EnterLevelButton;
    public GameObject? SelectArrow;
    /// <summary>The season's name and time left (scene content beside the title).</summary>
    public Text? SeasonText;
    /// <summary>The current level's name under "Level N" (scene content).</summary>
    public Text? LevelNameText;
    /// <summary>Where the path between consecutive levels is drawn, behind the cells (scene content).</summary>
    public RectTransform? PathLayer;
    private readonly List<(int Level, string Code, GameObject Cell)> _cells = new();
    private GameObject? _currentCell;
    private Tween? _bob;
    private bool _completed;

    /// <summary>The cells drawn, with the level each shows and its colour code ("current", "locked" or the map code).</summary>
    public IReadOnlyList<(int Level, string Code, GameObject Cell)> Cells => _cells;

    /// <summary>The cell under the arrow, or null.</summary>
    public GameObject? CurrentCell => _currentCell;

    protected override void OnStart() => Show();

    // What the map was drawn for: a season that ends (or moves on after its last win) while the map
    // is open is redrawn, so the map always shows what PLAY plays.
    private GameLevelMap? _shownMap;
    private int _shownLevel;

    private void Show()
    {
        var seasons = LevelSeasonManager.Instance;
        var level = seasons?.CurrentLevel ?? -1;
        _shownMap = seasons?.ActiveEvent;
        _shownLevel = level;
        var max = seasons?.ActiveEvent?.MaxLevel ?? 0;
        // Only a level the season really has is named; past the last one the map says it is complete.
        _levelText?.Bind(() => level >= 1 && level <= max ? Tr.Get("map-level", ("n", level)) : "");
        if (LevelNameText != null)
        {
            var path = seasons?.LevelPath;
            LevelNameText.Value = path == null ? "" : Level.Parse(ResourceText.Load(path), path)?.Name ?? "";
        }
        DrawMap(seasons?.ActiveEvent, level);
    }

    protected override void Update()
    {
        TickNotice();
        var seasons = LevelSeasonManager.Instance;
        if (seasons != null && (seasons.ActiveEvent != _shownMap || seasons.CurrentLevel != _shownLevel)) Redraw();
        if (SeasonText == null) return;
        // The countdown changes once a second or minute: the label is fitted again only then.
        var line = SeasonLine(seasons?.ActiveEvent);
        if (line == _seasonLine) return;
        _seasonLine = line;
        SeasonText.Bind(() => SeasonLine(LevelSeasonManager.Instance?.ActiveEvent));
        // A line broken in two (or joined again) leaves the arrow over the top row another room.
        if (SeasonLines != _arrowSeasonLines) PlaceArrow();
    }

    private int SeasonLines => SeasonText == null ? 1 : SeasonText.Value.Count(c => c == '\n') + 1;

    // The season line's lines the arrow was last fitted under.
    private int _arrowSeasonLines;

    private string? _seasonLine;

    /// <summary>"SEASON 2  ·  ENDS IN 6d 23h", with the season's name when its map has one.</summary>
    private static string SeasonLine(GameLevelMap? map)
    {
        if (map == null) return "";
        var left = Tr.Duration(map.EndTime - Clock.Current.UtcNow);
        return string.IsNullOrWhiteSpace(map.Name)
            ? Tr.Get("map-season", ("n", map.Index + 1), ("left", left))
            : Tr.Get("map-season-named", ("n", map.Index + 1), ("name", map.Name.Trim().ToUpper(Tr.Culture)), ("left", left));
    }

    protected override void OnDestroy() => _bob?.Kill();

    /// <summary>The line under the title: the season, its name, and the time left to play it ("SEASON 6  ·  WINDMILL HILLS  ·  ENDS IN 6d 11h").</summary>
    public static string SeasonLine(GameLevelMap map, TimeSpan left) => string.IsNullOrWhiteSpace(map.Name)
        ? string.Format(CultureInfo.InvariantCulture, "SEASON {0}  ·  ENDS IN {1}", map.Index + 1, GUtils.FormatTimeSpaced(left))
        : string.Format(CultureInfo.InvariantCulture, "SEASON {0}  ·  {1}  ·  ENDS IN {2}", map.Index + 1, map.Name.Trim().ToUpperInvariant(), GUtils.FormatTimeSpaced(left));

    private void Redraw()
    {
        foreach (var (_, _, cell) in _cells)
        {
            cell.SetActive(false);
            GameObject.Destroy(cell);
        }
        if (PathLayer != null)
            foreach (var bar in PathLayer.Transform.Children.Where(t => t.GameObject.Name.StartsWith("Path", StringComparison.Ordinal)).ToList())
                GameObject.Destroy(bar.GameObject);
        _completed = false;
        CompletedText?.GameObject.SetActive(false);
        Show();
    }

    private void DrawMap(GameLevelMap? map, int currentLevel)
    {
        _cells.Clear();
        _currentCell = null;
        if (map == null)
        {
            ShowCompleted(COMING_SOON_TEXT);
            return;
        }
        var canEnter = map.MaxLevel >= currentLevel && currentLevel >= 1;
        EnterLevelButton?.GameObject.SetActive(canEnter);
        SelectArrow?.SetActive(canEnter);
        if (!canEnter) ShowCompleted(COMPLETED_TEXT);
        else CompletedText?.GameObject.SetActive(false);
        if (LayoutGroup != null)
        {
            LayoutGroup.ColumnCount = map.Config!.FixColumn;
            if (map.Config.CellSize is { Length: >= 2 } size && size[0] > 0 && size[1] > 0) LayoutGroup.CellSize = new Vector2(size[0], size[1]);
        }
        var parent = LayoutGroup?.Transform ?? Transform;
        var hard = HardLevels(map);
        for (var r = 0; r < map.MapLevel!.Length; r++)
        {
            for (var c = 0; c < map.MapLevel[r].Length; c++)
            {
                var v = map.MapLevel[r][c];
                var code = v == currentLevel ? "current"
                    : v < currentLevel ? map.Map![r][c].ToString(CultureInfo.InvariantCulture)
                    : "locked";
                // Decoration cells (no level) keep their map colour whatever the progress.
                if (v <= 0) code = map.Map![r][c].ToString(CultureInfo.InvariantCulture);
                var cell = CellTemplate?.Instantiate(parent);
                if (cell == null) continue;
                var image = cell.Transform.ChildCount > 0 ? cell.Transform.GetChild(0).GameObject.GetComponent<Image>() : null;
                if (image != null) image.Color = TileColor(map.Config!, code);
                DecorateCell(cell, v, code, currentLevel, hard.Contains(v));
                if (v > 0 && cell.GetComponent<Button>() is { } button)
                {
                    var level = v;
                    button.OnClick.AddListener(() => OnCellClicked(level));
                }
                _cells.Add((v, code, cell));
                if (code == "current") _currentCell = cell;
            }
        }
        LayoutGroup?.Apply();
        DrawPath(map, currentLevel);
        PlaceArrow();
    }

    // A short bar joins each level to the next one: bright once the step is won, dim ahead.
    private void DrawPath(GameLevelMap map, int currentLevel)
    {
        if (PathLayer == null) return;
        var byLevel = _cells.Where(c => c.Level > 0).GroupBy(c => c.Level).ToDictionary(g => g.Key, g => g.First().Cell);
        for (var n = 1; n < map.MaxLevel; n++)
        {
            if (!byLevel.TryGetValue(n, out var a) || !byLevel.TryGetValue(n + 1, out var b)) continue;
            var pa = PathLayer.ScreenPointToLocal(a.GetComponent<RectTransform>()!.GetScreenRect().Center);
            var pb = PathLayer.ScreenPointToLocal(b.GetComponent<RectTransform>()!.GetScreenRect().Center);
            if (pa == null || pb == null) continue;
            var d = pb.Value - pa.Value;
            var horizontal = MathF.Abs(d.X) >= MathF.Abs(d.Y);
            var size = horizontal ? new Vector2(MathF.Abs(d.X), 18f) : new Vector2(18f, MathF.Abs(d.Y));
            var bar = UiKit.Picture("Path" + n, PathLayer.Transform, UiSpriteIds.WHITE, new Vector2(0.5f, 0.5f), size, (pa.Value + pb.Value) / 2f,
                n < currentLevel ? UiKit.Gold.WithAlpha(0.8f) : UiKit.Muted.WithAlpha(0.25f));
            bar.Transform.SetSiblingIndex(0);
        }
    }

    private void ShowCompleted(string text)
    {
        _completed = true;
        EnterLevelButton?.GameObject.SetActive(false);
        SelectArrow?.SetActive(false);
        if (CompletedText == null) return;
        CompletedText.GameObject.SetActive(true);
        CompletedText.Bind(text);
    }

    /// <summary>True when the map shows the completed (or coming-soon) text instead of the enter button.</summary>
    public bool IsCompleted => _completed;

    /// <summary>The levels of the season whose files mark them hard (read once per season's level folder).</summary>
    public static IReadOnlySet<int> HardLevels(GameLevelMap map)
    {
        var key = (map.LevelRoot ?? "") + "#" + map.MaxLevel.ToString(CultureInfo.InvariantCulture);
        lock (HardCache)
        {
            if (HardCache.TryGetValue(key, out var known)) return known;
            var hard = new HashSet<int>();
            for (var n = 1; n <= map.MaxLevel; n++)
            {
                var path = string.Format(CultureInfo.InvariantCulture, PredefineLevel.LevelFormat, map.LevelRoot, n);
                if (Level.Parse(ResourceText.Load(path), path)?.Hard == true) hard.Add(n);
            }
            HardCache[key] = hard;
            return hard;
        }
    }

    private static readonly Dictionary<string, IReadOnlySet<int>> HardCache = new(StringComparer.Ordinal);

    /// <summary>How much of its map colour a locked level's tile keeps: locked tiles sit back from the playable ones.</summary>
    public const float LOCKED_DIM = 0.72f;

    /// <summary>The tile colour of a cell's code: the map's colour, dimmed for a locked level.</summary>
    public static Color TileColor(CellConfig config, string code)
    {
        var c = config.GetColorByNameCode(code);
        return code == "locked" ? LockedTint(c) : c;
    }

    /// <summary>A locked level's tile colour drawn from the map's "locked" colour.</summary>
    public static Color LockedTint(Color locked) => new(locked.R * LOCKED_DIM, locked.G * LOCKED_DIM, locked.B * LOCKED_DIM, locked.A);

    /// <summary>Seconds the map's notice (why a level cannot be played yet) stays up.</summary>
    public const float NOTICE_SECONDS = 2.5f;

    /// <summary>The notice for locked level <paramref name="level"/> while <paramref name="current"/> is the one to play: the levels to win first.</summary>
    public static string LockedNotice(int level, int current) => level - 1 <= current
        ? string.Format(CultureInfo.InvariantCulture, "Win level {0} to unlock level {1}", level - 1, level)
        : string.Format(CultureInfo.InvariantCulture, "Win levels {0} to {1} to unlock level {2}", current, level - 1, level);

    /// <summary>The notice over the map (inactive while it has nothing to say).</summary>
    public Text? NoticeText;
    private float _noticeLeft;

    /// <summary>The notice's words while it shows, or null.</summary>
    public string? Notice => NoticeText != null && NoticeText.Transform.Parent!.GameObject.ActiveSelf ? NoticeText.Value : null;

    private void ShowNotice(string text)
    {
        if (NoticeText == null) return;
        NoticeText.Value = text;
        NoticeText.Transform.Parent!.GameObject.SetActive(true);
        _noticeLeft = NOTICE_SECONDS;
    }

    private void TickNotice()
    {
        if (_noticeLeft <= 0f) return;
        _noticeLeft -= Time.UnscaledDeltaTime;
        if (_noticeLeft <= 0f) NoticeText?.Transform.Parent!.GameObject.SetActive(false);
    }

    /// <summary>
    /// A level's cell was pressed: the current level plays (as PLAY), a won one plays once more
    /// (as the end screen's PLAY AGAIN: it moves and pays nothing), a locked one says which level
    /// to win first and starts nothing.
    /// </summary>
    public void OnCellClicked(int level)
    {
        var seasons = LevelSeasonManager.Instance;
        if (seasons?.ActiveEvent is not { } map || level < 1 || level > map.MaxLevel) return;
        var current = seasons.CurrentLevel;
        if (level > current)
        {
            ShowNotice(LockedNotice(level, current));
            return;
        }
        if (level < current) seasons.ReplayLevel = level;
        DataManager.Instance.GameType = GameType.Level;
        UIManager.Instance?.DoShowScene(Scene.GameScene);
    }

    /// <summary>Inset of a hard level's tile inside its frame, canvas pixels a side.</summary>
    public const float HARD_FRAME_WIDTH = 11f;

    // The cell's number, and its marks: a star for a won level, a lock on locked ones; a hard
    // level's tile sits inside a red frame.
    private static void DecorateCell(GameObject cell, int level, string code, int current, bool hard)
    {
        var frame = cell.GetComponent<Image>();
        if (frame != null) frame.Enabled = hard && level > 0;
        var tile = cell.Transform.ChildCount > 0 ? cell.Transform.GetChild(0).GameObject.GetComponent<RectTransform>() : null;
        if (tile != null) tile.SizeDelta = hard && level > 0 ? new Vector2(-2 * HARD_FRAME_WIDTH, -2 * HARD_FRAME_WIDTH) : Vector2.Zero;
        var number = cell.Transform.Find("Number")?.GameObject.GetComponent<Text>();
        var star = cell.Transform.Find("Star")?.GameObject;
        if (number != null)
        {
            number.Value = level > 0 ? level.ToString(CultureInfo.InvariantCulture) : "";
            number.Color = code == "locked" ? UiKit.SoftInk : code == "current" ? UiKit.Night : UiKit.Ink;
        }
        star?.SetActive(level > 0 && level < current);
        cell.Transform.Find("Lock")?.GameObject.SetActive(level > 0 && code == "locked");
        // Decoration cells are no levels: nothing to press, and the focus passes them by.
        if (cell.GetComponent<Button>() is { } button) button.Enabled = level > 0;
        if (tile?.GameObject.GetComponent<Image>() is { } face) face.RaycastTarget = level > 0;
    }

    /// <summary>How far the arrow bobs up over the current level, in the map's pixels (at its full size).</summary>
    public const float ARROW_BOB = 18f;

    // The space between the resting arrow's tip and its tile, in the map's pixels (at its full size).
    private const float ARROW_REST = 10f;

    // The arrow's size as built; it is drawn smaller where the room above its tile is short.
    private Vector2? _arrowSize;

    private void PlaceArrow()
    {
        if (SelectArrow == null || _currentCell == null) return;
        var arrow = SelectArrow.GetComponent<RectTransform>();
        var cell = _currentCell.GetComponent<RectTransform>();
        var parent = SelectArrow.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (arrow == null || cell == null || parent == null) return;
        var local = parent.ScreenPointToLocal(cell.GetScreenRect().Center);
        if (local == null) return;
        var anchorOffset = arrow.AnchoredPosition - (parent.ScreenPointToLocal(arrow.GetScreenRect().Center) ?? arrow.AnchoredPosition);
        // Over the top row the arrow has less room than its size under the season line: it is drawn
        // smaller there (and bobs less), so that at the top of its bob it stays a third of a letter
        // under the line's lowest letters (the line's box keeps room for a second line).
        _arrowSize ??= arrow.SizeDelta;
        arrow.SizeDelta = _arrowSize.Value;
        var fit = 1f;
        var perUnit = arrow.SizeDelta.Y > 0 ? arrow.GetScreenRect().Height / arrow.SizeDelta.Y : 1f;
        if (SeasonText?.GameObject.GetComponent<RectTransform>() is { } season && perUnit > 0)
        {
            var letters = SeasonText.DrawnSize;
            var lines = _arrowSeasonLines = SeasonLines;
            var lowest = season.GetScreenRect().Center.Y - lines * letters * 1.15f / 2f - letters / 3f;
            var room = (lowest - cell.GetScreenRect().YMax) / perUnit;
            var needed = ARROW_REST + _arrowSize.Value.Y + ARROW_BOB;
            fit = Math.Clamp(room / needed, 0.3f, 1f);
        }
        arrow.SizeDelta = _arrowSize.Value * fit;
        var bob = ARROW_BOB * fit;
        var home = local.Value + anchorOffset + new Vector2(0, cell.SizeDelta.Y * 0.5f + (ARROW_REST + _arrowSize.Value.Y / 2f) * fit);
        arrow.AnchoredPosition = home;
        _bob?.Kill();
        var p = 0f;
        _bob = Tweens.To(() => p, v =>
        {
            p = v;
            arrow.AnchoredPosition = home + new Vector2(0, bob * MathF.Sin(v * MathF.PI));
        }, 1f, 0.8f, arrow).SetFrom(0f).SetLoops(-1, LoopType.Restart);
    }

    /// <summary>Button: plays the current level.</summary>
    public void OnButtonPlay()
    {
        if (LevelSeasonManager.Instance?.LevelPath == null) return;
        DataManager.Instance.GameType = GameType.Level;
        UIManager.Instance?.DoShowScene(Scene.GameScene);
    }

    /// <summary>Button: the menu.</summary>
    public void OnButtonHome() => UIManager.Instance?.DoShowScene(Scene.MenuScene);

    /// <summary>Esc (or the device's back key): the menu, as the home button.</summary>
    public void OnBackKey() => OnButtonHome();

    /// <summary>The "LevelScene" template.</summary>
    public static GameObject Build(Transform? parent)
    {
        var root = UiKit.ScreenRoot(Scene.LevelScene, parent, out var safe);
        var s = safe.Transform;
        var top = new Vector2(0.5f, 1f);
        var center = new Vector2(0.5f, 0.5f);
        var scene = root.AddComponent<LevelScene>();

        UiKit.ButtonBox("Home", s, new Vector2(0f, 1f), new Vector2(124, 124), new Vector2(36, -36), UiKit.PanelDeep, null, scene.OnButtonHome, UiSpriteIds.ICON_HOME);
        var coins = UiKit.PanelBox("CoinBar", s, new Vector2(1f, 1f), new Vector2(300, 96), new Vector2(-40, -50), UiKit.PanelDeep);
        UiKit.Picture("Coin", coins.Transform, UiSpriteIds.ICON_COIN, new Vector2(0f, 0.5f), new Vector2(70, 70), new Vector2(16, 0));
        var coinText = UiKit.Label("Amount", coins.Transform, "0", center, new Vector2(190, 70), new Vector2(36, 0), 46, UiKit.Gold);
        var coinNumber = coinText.GameObject.AddComponent<NumberText>();
        coinNumber.UseFormatNumber = true;
        coins.GameObject.AddComponent<CoinBar>()._text = coinNumber;

        var mapFirst = s.Children.Count;
        UiKit.Picture("Glow", s, UiSpriteIds.GLOW, top, new Vector2(900, 600), new Vector2(0, -60), new Color(0.45f, 0.4f, 1f, 0.28f));
        var title = UiKit.Label("Title", s, "", top, new Vector2(800, 110), new Vector2(0, -190), 96).Bind("map-title");
        // Two lines of room: a season name and its countdown run long in some languages.
        scene.SeasonText = UiKit.Label("Season", s, "", top, new Vector2(900, 104), new Vector2(0, -273), 34, UiKit.SoftInk);

        // The map: a panel holding the grid of cells.
        var board = UiKit.PanelBox("Map", s, top, new Vector2(1000, 900), new Vector2(0, -380), UiKit.PanelDeep);
        board.RaycastTarget = false;
        scene.PathLayer = UiKit.Rect("Path", board.Transform, center, new Vector2(960, 860), Vector2.Zero);
        var grid = UiKit.Rect("Grid", board.Transform, center, new Vector2(960, 860), Vector2.Zero);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.ColumnCount = 5;
        layout.CellSize = new Vector2(150, 150);
        layout.Spacing = new Vector2(36, 56);
        layout.ChildAlignment = GridAlignment.MiddleCenter;
        scene.LayoutGroup = layout;
        scene.CellTemplate = new ObjectTemplate("MapCell", BuildCell);

        var arrow = UiKit.Picture("Arrow", board.Transform, UiSpriteIds.ICON_PLAY, center, new Vector2(80, 80), Vector2.Zero, UiKit.Gold);
        arrow.Transform.LocalRotationZ = -90f;
        scene.SelectArrow = arrow.GameObject;

        var actionsFirst = s.Children.Count;
        scene._levelText = UiKit.Label("Level", s, "", top, new Vector2(800, 100), new Vector2(0, -1310), 80, UiKit.Gold);
        scene.LevelNameText = UiKit.Label("LevelName", s, "", top, new Vector2(800, 50), new Vector2(0, -1395), 36, UiKit.Muted, bold: false);
        // Why a pressed level does not start: for a moment it stands over the current level's name.
        var notice = UiKit.PanelBox("Notice", s, top, new Vector2(880, 140), new Vector2(0, -1300), UiKit.PanelDeep);
        notice.RaycastTarget = false;
        scene.NoticeText = UiKit.Label("Text", notice.Transform, "", center, new Vector2(840, 80), Vector2.Zero, 42, UiKit.Gold);
        notice.GameObject.SetActive(false);
        scene.CompletedText = UiKit.Label("Completed", s, "", top, new Vector2(900, 160), new Vector2(0, -1420), 50, UiKit.Ink);
        scene.CompletedText.GameObject.SetActive(false);
        scene.EnterLevelButton = UiKit.ButtonBox("Enter", s, top, new Vector2(680, 170), new Vector2(0, -1470), UiKit.Green, "", scene.OnButtonPlay, UiSpriteIds.ICON_PLAY, 64);
        scene.EnterLevelButton.BindCaption("map-play");

        // In a landscape window the map stands on the left, the current level and its button on the right.
        var frame = new Vector2(1080, 1920);
        UiKit.Members(s, mapFirst, actionsFirst).InLandscapeGroup(frame, new Vector2(-400, -10), 0.72f);
        // In landscape the map's group is drawn shrunk: at a larger text size the season line needs
        // its second line there, so it and the title above it rise into the glow's empty top.
        var seasonRoom = scene.SeasonText.AddComponent<RoomAtLargeText>();
        seasonRoom.grow = 40;
        seasonRoom.above = [title.GetComponent<RectTransform>()!];
        seasonRoom.Apply();
        UiKit.Members(s, actionsFirst, s.Children.Count).InLandscapeGroup(frame, new Vector2(480, 930));
        return root;
    }

    // One map cell: its first child is the coloured tile, then the number and the won star.
    private static GameObject BuildCell(Transform? parent)
    {
        var cell = UiKit.Rect("Cell", parent, new Vector2(0.5f, 0.5f), new Vector2(150, 150), Vector2.Zero);
        // A hard level's frame: the cell's own picture, behind its tile, shown only for hard levels.
        var frame = cell.GameObject.AddComponent<Image>();
        frame.Sprite = UiSpriteIds.BUTTON;
        frame.Type = ImageType.Sliced;
        frame.BorderScale = 0.8f;
        frame.Color = UiKit.Red;
        frame.RaycastTarget = false;
        frame.Enabled = false;
        var tile = UiKit.Fill("Tile", cell.Transform).GameObject.AddComponent<Image>();
        tile.Sprite = UiSpriteIds.BUTTON;
        tile.Type = ImageType.Sliced;
        tile.BorderScale = 0.8f;
        // The tile takes the press: every level's cell is a button (the focus ring walks them in reading order).
        tile.RaycastTarget = true;
        var button = cell.GameObject.AddComponent<Button>();
        // The cell's own picture is a hard level's frame: pressing darkens it, not the tile.
        button.PressedTint = Color.White;
        UiKit.Label("Number", cell.Transform, "", new Vector2(0.5f, 0.5f), new Vector2(140, 90), new Vector2(0, 4), 64);
        var star = UiKit.Picture("Star", cell.Transform, UiSpriteIds.ICON_STAR, new Vector2(1f, 1f), new Vector2(54, 54), new Vector2(8, 8), UiKit.Gold);
        star.GameObject.SetActive(false);
        BuildLock(cell.Transform);
        return cell.GameObject;
    }

    // A small padlock at the cell's corner: a shackle (a ring whose lower half the body covers) over a rounded body.
    private static void BuildLock(Transform cell)
    {
        var mark = UiKit.Rect("Lock", cell, new Vector2(1f, 0f), new Vector2(46, 54), new Vector2(10, -10));
        UiKit.Picture("Shackle", mark.Transform, UiSpriteIds.RING, new Vector2(0.5f, 1f), new Vector2(32, 36), Vector2.Zero, UiKit.SoftInk);
        var body = UiKit.Picture("Body", mark.Transform, UiSpriteIds.BUTTON, new Vector2(0.5f, 0f), new Vector2(46, 34), Vector2.Zero, UiKit.SoftInk);
        body.Type = ImageType.Sliced;
        body.BorderScale = 0.2f;
        UiKit.Picture("Hole", body.Transform, UiSpriteIds.WHITE, new Vector2(0.5f, 0.5f), new Vector2(6, 12), Vector2.Zero, UiKit.Night);
        mark.GameObject.SetActive(false);
    }
}
