/*
 * Shows how a finished challenge game went and lets the player pass it on. Build creates the card
 * with empty labels and an empty board area, and Show must then fill it from a ChallengeResult
 * before the Save and Copy buttons have anything to work with. Show keeps the result and its share
 * text in the dialog; Save takes its file name from the first and both buttons send the second.
 * Closing, by the OK button or the back key, goes through the base dialog's DoHide.
 */
using System.Globalization;
using System.Numerics;

namespace Tessera.Game.Daily;

/// <summary>
/// The result card of a finished challenge game: its date, score, the board it ended on and the
/// streak; it saves itself as a picture (through the share service) and copies its text, with the
/// game's share code, to the clipboard.
/// </summary>
public sealed class DailyResultDialog : BaseDialog
{
    public const string NAME = "DailyResultDialog";

    private Text? _title, _date, _score, _streak, _code, _status;
    private RectTransform? _board;
    /// <summary>
    /// Null until Show runs; OnButtonSave does nothing while it is.
    /// </summary>
    private ChallengeResult? _result;

    public string ShareText { get; private set; } = "";
    public string Status => _status?.Value ?? "";

    /// <summary>The card's text: what the game was, the score, the streak and the code a friend types in.</summary>
    public static string TextOf(ChallengeResult r)
    {
        var board = r.Game.Type.DisplayName();
        // A game with a day is a daily one, and gets ", practice" when it was not ranked; a game
        // without a day is named only by its board.
        var what = r.Game.Day is { } day
            ? $"Tessera daily {day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)} ({board}){(r.Ranked ? "" : ", practice")}"
            : $"Tessera challenge ({board})";
        // The streak is left out of the text for an unranked game, although the card's own label
        // shows it in either case.
        var streak = r.Ranked ? $", streak {r.Streak}" : "";
        // The invariant culture keeps the grouping the same on every device: 12345 reads "12,345".
        return string.Create(CultureInfo.InvariantCulture, $"{what}: {r.Score:N0} points{streak}. Play the same pieces with the code {r.Code}.");
    }

    public void Show(ChallengeResult result)
    {
        _result = result;
        ShareText = TextOf(result);
        // The labels are null until Build assigns them, so each is checked before it is written.
        if (_title != null) _title.Value = result.Game.Day != null ? "DAILY RESULT" : "CHALLENGE RESULT";
        if (_date != null)
            _date.Value = (result.Game.Day is { } d ? d.ToString("dddd d MMMM yyyy", CultureInfo.InvariantCulture) : result.Game.Type.DisplayName()).ToUpperInvariant()
                + (result.Game.Day != null && !result.Ranked ? " · PRACTICE" : "");
        if (_score != null) _score.Value = result.Score.ToString("N0", CultureInfo.InvariantCulture);
        if (_streak != null) _streak.Value = result.Streak == 1 ? "STREAK: 1 DAY" : $"STREAK: {result.Streak} DAYS";
        if (_code != null) _code.Value = "CODE " + result.Code;
        DrawBoard(result);
    }

    // The end board in miniature: every cell of the board, the filled ones in their colours.
    private void DrawBoard(ChallengeResult r)
    {
        if (_board == null || r.Cells.Count == 0 && r.BoardCells.Count == 0) return;
        var cells = r.BoardCells;
        if (cells.Count == 0) return;
        float minX = cells.Min(c => c.X), maxX = cells.Max(c => c.X), minY = cells.Min(c => c.Y), maxY = cells.Max(c => c.Y);
        // The spacing of neighbouring cells, taken as the shortest distance from the first cell to
        // another. Near-zero distances are dropped and 1 is the fallback, so the scale below never
        // divides by zero.
        var step = cells.Count > 1 ? cells.Skip(1).Select(c => Vector2.Distance(new Vector2(c.X, c.Y), new Vector2(cells[0].X, cells[0].Y))).Where(d => d > 1e-4f).DefaultIfEmpty(1f).Min() : 1f;
        var area = _board.Size;
        // Positions are cell centres, so one step is added for the half cells at both edges. Eight
        // columns and rows at spacing 1 span 7 + 1 = 8, and an area of 600 gives a scale of 75 and
        // a side of 70.5.
        var scale = Math.Min(area.X / (maxX - minX + step), area.Y / (maxY - minY + step));
        var side = step * scale * 0.94f;
        // Each cell may appear only once in Cells, since ToDictionary throws on a repeated key.
        var filled = r.Cells.ToDictionary(c => c.Cell, c => c.Colour);
        foreach (var c in cells)
        {
            var pos = new Vector2((c.X - (minX + maxX) / 2) * scale, (c.Y - (minY + maxY) / 2) * scale);
            // -1 marks an empty cell: it borrows sprite 0, as no sprite has a negative number, and
            // is tinted a translucent blue below.
            var colour = filled.TryGetValue(c.Cell, out var k) ? k : -1;
            var sprite = r.IsHexa ? $"block_hex_{Math.Max(0, colour)}" : $"block_square_{Math.Max(0, colour)}";
            UiKit.Picture("Cell" + c.Cell, _board.Transform, sprite, new Vector2(0.5f, 0.5f), new Vector2(side, r.IsHexa ? side * 1.15f : side), pos,
                colour < 0 ? new Tessera.Runtime.Rendering.Color(0.2f, 0.24f, 0.5f, 0.5f) : null);
        }
    }

    /// <summary>Saves the card as a picture (once this frame is drawn) and says so.</summary>
    public void OnButtonSave()
    {
        if (_result == null) return;
        var name = "tessera-" + (_result.Game.Day is { } d ? "daily-" + d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "challenge");
        // The catch sits inside the callback because that runs after this method has returned,
        // when a try around the call could no longer see the failure.
        GUtils.DoFuncEndOfFrame(this, () =>
        {
            try { PlatformServices.Share.ShareScreenshot(name, ShareText, "Tessera"); }
            catch (Exception e) when (e is not OutOfMemoryException) { LogUtils.LogWarning($"Saving the result card failed: {e.Message}"); }
        });
        if (_status != null) _status.Value = "Picture saved with the screenshots.";
    }

    /// <summary>Copies the card's text with the share code.</summary>
    public void OnButtonCopy()
    {
        try
        {
            PlatformServices.Clipboard.SetText(ShareText);
            // Set only after SetText returns, so a clipboard failure shows the other message
            // instead.
            if (_status != null) _status.Value = "Copied: " + UiKit.TwoLines(ShareText, 70);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogUtils.LogWarning($"Copying the result failed: {e.Message}");
            if (_status != null) _status.Value = "The text could not be copied.";
        }
    }

    public override void OnBackKey() => DoHide();

    /// <summary>The "DailyResultDialog" template.</summary>
    public static GameObject Build(Transform? parent)
    {
        var root = DialogParts.Root(NAME, parent, out var panel, new Vector2(900, 1420), "DAILY RESULT", UiKit.Orange);
        var dialog = root.AddComponent<DailyResultDialog>();
        var p = panel.Transform;
        // The title label comes with the dialog's root, so it is looked up by path; if it is not
        // found, Show leaves the title alone.
        dialog._title = p.Find("TitleBand/Title")?.GameObject.GetComponent<Text>();
        dialog._date = DialogParts.Label("Date", p, "", new Vector2(0, 530), new Vector2(820, 50), 34, UiKit.Muted);
        dialog._score = DialogParts.Label("Score", p, "0", new Vector2(0, 440), new Vector2(820, 120), 100, UiKit.Gold);
        // DrawBoard reads this size to fit the cells, so a resized area rescales the miniature
        // too.
        dialog._board = UiKit.Rect("Board", p, new Vector2(0.5f, 0.5f), new Vector2(600, 600), new Vector2(0, 50));
        dialog._streak = DialogParts.Label("Streak", p, "", new Vector2(0, -300), new Vector2(820, 56), 40, UiKit.Gold);
        dialog._code = DialogParts.Label("Code", p, "", new Vector2(0, -365), new Vector2(820, 50), 36, UiKit.Ink);
        dialog._status = DialogParts.Label("Status", p, "", new Vector2(0, -430), new Vector2(820, 70), 26, UiKit.Muted, bold: false);
        UiKit.ButtonBox("Save", p, DialogParts.Bottom, new Vector2(250, 110), new Vector2(-280, 70), UiKit.Blue, "SAVE", dialog.OnButtonSave, null, 40);
        UiKit.ButtonBox("Copy", p, DialogParts.Bottom, new Vector2(250, 110), new Vector2(0, 70), UiKit.Gold, "COPY", dialog.OnButtonCopy, null, 40);
        UiKit.ButtonBox("Close", p, DialogParts.Bottom, new Vector2(250, 110), new Vector2(280, 70), UiKit.Green, "OK", dialog.DoHide, null, 40);
        return DialogParts.Finish(dialog, panel).GameObject;
    }
}
