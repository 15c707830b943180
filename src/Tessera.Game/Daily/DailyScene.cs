using System.Globalization;
using System.Numerics;

namespace Tessera.Game.Daily;

/// <summary>
/// The daily challenge screen: today's date, a button per board (the day's game, or its score once
/// played), the month's calendar with the days played, their scores and the current streak, and an
/// entry for a friend's share code. A past day chosen in the calendar plays for practice (it ranks
/// only on its own day). Back (the button or Esc) returns to the menu.
/// </summary>
public sealed class DailyScene : BaseScene, IBackKeyHandler
{
    public const string NAME = "DailyScene";
    public const string PATH = UIManager.SCENE_PATH + NAME;

    /// <summary>The day the screen opens on (<c>--daily DATE</c>), or null for today.</summary>
    public static DateOnly? OpenDay { get; set; }

    /// <summary>A share code to play as soon as the screen opens (<c>--code CODE</c>), or null.</summary>
    public static string? OpenCode { get; set; }

    private DateOnly _selected;
    private DateOnly _month;
    private Text? _date, _streak, _monthTitle, _message;
    private readonly (Text Caption, Text Detail)[] _boards = new (Text, Text)[2];
    private readonly (Button Button, Image Face, Text Day, Text Score)[] _cells = new (Button, Image, Text, Text)[42];
    private TextField? _code;

    public DateOnly Selected => _selected;
    public string Message => _message?.Value ?? "";
    public TextField? CodeField => _code;

    protected override void Start()
    {
        var today = DailyPlay.Today;
        _selected = OpenDay is { } d && d <= today ? d : today;
        OpenDay = null;
        _month = new DateOnly(_selected.Year, _selected.Month, 1);
        Refresh();
        if (OpenCode is { } code)
        {
            OpenCode = null;
            if (_code != null) _code.Value = code;
            PlayCode(code);
        }
    }

    public void OnBackKey() => OnButtonBack();

    public void OnButtonBack() => UIManager.Instance?.DoShowScene(Scene.MenuScene);

    /// <summary>Plays the selected day's game on a board (the day's own game today, practice on a past day).</summary>
    public void Play(GameType board) => DailyPlay.Start(DailyPlay.DayGame(_selected, board));

    /// <summary>Chooses a day of the shown month (not a day to come).</summary>
    public void Select(DateOnly day)
    {
        if (day > DailyPlay.Today) return;
        _selected = day;
        Refresh();
    }

    public void ShiftMonth(int months)
    {
        var next = _month.AddMonths(months);
        var today = DailyPlay.Today;
        if (next > new DateOnly(today.Year, today.Month, 1)) return;
        _month = next;
        Refresh();
    }

    /// <summary>Plays the game of the code typed in, or says plainly why it cannot.</summary>
    public void PlayCode() => PlayCode(_code?.Value ?? "");

    public void PlayCode(string text)
    {
        if (StartCode(text, out var refusal)) return;
        if (_message != null) _message.Value = UiKit.TwoLines(refusal!, 60);
    }

    /// <summary>Starts the game a share code names; false with the reason when the code cannot be played.</summary>
    public static bool StartCode(string text, out string? refusal)
    {
        try
        {
            var code = ShareCode.Parse(text, Replay.CurrentGameVersion);
            var today = DailyPlay.Today;
            // Today's code is today's game: it counts as the day's own.
            DateOnly? day = DailyChallenge.Boards.Contains(code.Type) && DailyChallenge.Seed(today, code.Type) == code.Seed ? today : null;
            DailyPlay.Start(new ChallengeGame(code.Type, code.Seed, day));
            refusal = null;
            return true;
        }
        catch (ShareCodeException e)
        {
            refusal = e.Message;
            return false;
        }
    }

    private void Refresh()
    {
        var today = DailyPlay.Today;
        var record = DailyRecord.Load();
        if (_date != null) _date.Value = _selected.ToString("dddd d MMMM yyyy", CultureInfo.InvariantCulture).ToUpperInvariant();
        var streak = record.Streak(today);
        if (_streak != null) _streak.Value = streak == 1 ? "STREAK: 1 DAY" : $"STREAK: {streak} DAYS";
        for (var i = 0; i < 2; i++)
        {
            var board = DailyChallenge.Boards[i];
            var score = record.ScoreOf(_selected, board);
            _boards[i].Detail.Value = _selected != today
                ? (score is { } past ? $"{past:N0} · PRACTICE" : "PRACTICE")
                : score is { } s ? $"PLAYED · {s:N0}" : "PLAY TODAY'S GAME";
        }
        if (_monthTitle != null) _monthTitle.Value = _month.ToString("MMMM yyyy", CultureInfo.InvariantCulture).ToUpperInvariant();
        var first = (int)_month.DayOfWeek;
        var lead = (first + 6) % 7;                 // weeks start on Monday
        var days = DateTime.DaysInMonth(_month.Year, _month.Month);
        for (var i = 0; i < _cells.Length; i++)
        {
            var (button, face, dayText, scoreText) = _cells[i];
            var n = i - lead + 1;
            var shown = n >= 1 && n <= days;
            button.GameObject.SetActive(shown);
            if (!shown) continue;
            var day = new DateOnly(_month.Year, _month.Month, n);
            var best = DailyChallenge.Boards.Select(b => record.ScoreOf(day, b)).Where(s => s != null).Select(s => s!.Value).DefaultIfEmpty(-1).Max();
            dayText.Value = n.ToString(CultureInfo.InvariantCulture);
            scoreText.Value = best >= 0 ? best.ToString("N0", CultureInfo.InvariantCulture) : "";
            face.Color = day == _selected ? UiKit.Blue : best >= 0 ? UiKit.Green : day > today ? UiKit.Night : UiKit.PanelDeep;
            dayText.Color = day == today ? UiKit.Gold : day > today ? UiKit.Muted : UiKit.Ink;
            button.Interactable = day <= today;
        }
    }

    /// <summary>The "DailyScene" template.</summary>
    public static GameObject Build(Transform? parent)
    {
        var root = UiKit.ScreenRoot(NAME, parent, out var safe);
        var s = safe.Transform;
        var top = new Vector2(0.5f, 1f);
        var scene = root.AddComponent<DailyScene>();
        UiKit.ButtonBox("Back", s, new Vector2(0f, 1f), new Vector2(124, 124), new Vector2(36, -36), UiKit.PanelDeep, null, scene.OnButtonBack, UiSpriteIds.ICON_HOME);
        var headFirst = s.Children.Count;
        UiKit.Label("Title", s, "DAILY", top, new Vector2(700, 120), new Vector2(0, -60), 96);
        scene._date = UiKit.Label("Date", s, "", top, new Vector2(900, 60), new Vector2(0, -180), 38, UiKit.Muted);
        scene._streak = UiKit.Label("Streak", s, "", top, new Vector2(900, 60), new Vector2(0, -240), 40, UiKit.Gold);

        for (var i = 0; i < 2; i++)
        {
            var board = DailyChallenge.Boards[i];
            var b = UiKit.ButtonBox(board == GameType.Default ? "Square" : "Hexa", s, top, new Vector2(470, 190), new Vector2(i == 0 ? -250 : 250, -390),
                i == 0 ? UiKit.Green : UiKit.Blue, null, () => scene.Play(board));
            UiKit.Picture("Tile", b.Transform, board == GameType.Default ? "block_square_3" : "block_hex_4", new Vector2(0f, 0.5f), new Vector2(80, board == GameType.Default ? 80 : 92), new Vector2(70, 0));
            var caption = UiKit.Label("Caption", b.Transform, board == GameType.Default ? "SQUARE" : "HEXAGONAL", new Vector2(0.5f, 0.5f), new Vector2(330, 70), new Vector2(50, 28), 46, UiKit.LabelOn(i == 0 ? UiKit.Green : UiKit.Blue));
            var detail = UiKit.Label("Detail", b.Transform, "", new Vector2(0.5f, 0.5f), new Vector2(330, 50), new Vector2(50, -38), 28, UiKit.LabelOn(i == 0 ? UiKit.Green : UiKit.Blue), bold: false);
            scene._boards[i] = (caption, detail);
        }

        var monthFirst = s.Children.Count;
        // The month: a header with its name between arrows, weekday initials, six weeks of days.
        UiKit.ButtonBox("PrevMonth", s, top, new Vector2(110, 90), new Vector2(-420, -620), UiKit.PanelDeep, "<", () => scene.ShiftMonth(-1));
        UiKit.ButtonBox("NextMonth", s, top, new Vector2(110, 90), new Vector2(420, -620), UiKit.PanelDeep, ">", () => scene.ShiftMonth(1));
        scene._monthTitle = UiKit.Label("Month", s, "", top, new Vector2(600, 70), new Vector2(0, -620), 44);
        string[] weekdays = ["MON", "TUE", "WED", "THU", "FRI", "SAT", "SUN"];
        const float cellW = 132, cellH = 112, gap = 8;
        var x0 = -3 * (cellW + gap);
        for (var w = 0; w < 7; w++)
            UiKit.Label("Weekday" + w, s, weekdays[w], top, new Vector2(cellW, 40), new Vector2(x0 + w * (cellW + gap), -700), 26, UiKit.Muted);
        for (var i = 0; i < scene._cells.Length; i++)
        {
            int col = i % 7, row = i / 7;
            var index = i;
            var b = UiKit.ButtonBox("Day" + i, s, top, new Vector2(cellW, cellH), new Vector2(x0 + col * (cellW + gap), -770 - row * (cellH + gap)), UiKit.PanelDeep, null);
            b.OnClick.AddListener(() => scene.SelectCell(index));
            var face = b.GetComponent<Image>()!;
            var day = UiKit.Label("Day", b.Transform, "", new Vector2(0.5f, 0.5f), new Vector2(cellW - 10, 50), new Vector2(0, 18), 36);
            var score = UiKit.Label("Score", b.Transform, "", new Vector2(0.5f, 0.5f), new Vector2(cellW - 10, 36), new Vector2(0, -26), 24, UiKit.Ink, bold: false);
            scene._cells[i] = (b, face, day, score);
        }

        var codeFirst = s.Children.Count;
        // A friend's share code.
        UiKit.Label("CodeCaption", s, "PLAY A FRIEND'S CODE", top, new Vector2(900, 50), new Vector2(0, -1520), 34, UiKit.Muted);
        var box = UiKit.ButtonBox("Code", s, top, new Vector2(560, 110), new Vector2(-150, -1610), UiKit.PanelDeep, null);
        var text = UiKit.Label("Text", box.Transform, "", new Vector2(0f, 0.5f), new Vector2(520, 70), new Vector2(20, 0), 46, UiKit.Ink, bold: false, align: TextAlign.Left);
        var field = box.GameObject.AddComponent<TextField>();
        field.view = text;
        field.maxLength = 24;
        field.visibleChars = 16;
        field.Submitted += scene.PlayCode;
        scene._code = field;
        UiKit.ButtonBox("PlayCode", s, top, new Vector2(280, 110), new Vector2(300, -1610), UiKit.Orange, "PLAY", scene.PlayCode);
        scene._message = UiKit.Label("Message", s, "", top, new Vector2(960, 100), new Vector2(0, -1720), 30, UiKit.Gold, bold: false);

        // In a landscape window the day, its boards and the code entry stand on the left, the month on the right.
        var frame = new Vector2(1080, 1920);
        UiKit.Members(s, headFirst, monthFirst).InLandscapeGroup(frame, new Vector2(-470, -20), 0.9f);
        UiKit.Members(s, monthFirst, codeFirst).InLandscapeGroup(frame, new Vector2(450, 540));
        UiKit.Members(s, codeFirst, s.Children.Count).InLandscapeGroup(frame, new Vector2(-470, 728), 0.9f);
        return root;
    }

    private void SelectCell(int index)
    {
        var lead = ((int)_month.DayOfWeek + 6) % 7;
        var n = index - lead + 1;
        if (n < 1 || n > DateTime.DaysInMonth(_month.Year, _month.Month)) return;
        Select(new DateOnly(_month.Year, _month.Month, n));
    }
}
