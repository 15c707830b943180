using System.Collections;
using System.Globalization;
using System.Text;

namespace Tessera.Game.Play;

/// <summary>
/// The saved game: the board and tray texts of the level's type (and the combo), written at the end
/// of a frame however often asked, and read back into the views and the model.
/// </summary>
public sealed class GameSaver
{
    private readonly PlayContext _ctx;
    private readonly ITutorialState _tutorial;
    private bool _queued;

    public GameSaver(PlayContext ctx, ITutorialState tutorial)
    {
        _ctx = ctx;
        _tutorial = tutorial;
    }

    /// <summary>Stores the game at the end of the current frame (once per frame however often asked).</summary>
    public void SaveGame()
    {
        // The tutorial's scripted boards are never stored as a game.
        var owner = _ctx.Scene.Owner;
        if (_ctx.Level == null || _tutorial.IsRunning || _queued || !owner.GameObject.ActiveInHierarchy) return;
        _queued = true;
        owner.StartCoroutine(SaveAtEndOfFrame());
    }

    /// <summary>Stores the game now, not at the frame's end (quitting: there is no later frame).</summary>
    public void SaveGameNow()
    {
        if (_ctx.Level == null || _tutorial.IsRunning) return;
        WriteSavedGame();
    }

    private IEnumerator SaveAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        _queued = false;
        WriteSavedGame();
    }

    /// <summary>Writes <c>board_data</c> and <c>group_data</c> of the level's type and the combo.</summary>
    public void WriteSavedGame()
    {
        if (_ctx.Level == null) return;
        var type = (int)_ctx.Level.Type;
        _ctx.Data.SetStringIndex(DataKey.board_data, type, BuildBoardText());
        _ctx.Data.SetStringIndex(DataKey.group_data, type, BuildGroupText());
        _ctx.Combo.Save();
    }

    /// <summary>One "cell/colour/filled/item type/item sub type/dynamite;" entry per cell view, in view order.</summary>
    public string BuildBoardText()
    {
        var sb = new StringBuilder();
        foreach (var cid in _ctx.Board.CellOrder)
        {
            var view = _ctx.Board.Views[cid];
            var item = view.AttachedItem;
            var dynamite = item?.Type == ItemType.Bomb ? view.AttachObject?.DynamiteValue ?? 0 : 0;
            sb.Append(CultureInfo.InvariantCulture, $"{cid}/{view.GetIndex()}/{(view.GetState() == BlockState.Filled ? 1 : 0)}/{(item == null ? -1 : (int)item.Type)}/{item?.SubType ?? -1}/{dynamite};");
        }
        return sb.ToString();
    }

    /// <summary>
    /// One "template index/colour;" entry per slot ("-1/-1;" for an empty slot). The second number
    /// was once always −1 and read by nothing; it now keeps the piece's colour, so a restored tray
    /// looks as it did. A text that still holds −1 there restores with drawn colours.
    /// </summary>
    public string BuildGroupText()
    {
        var sb = new StringBuilder();
        foreach (var g in _ctx.Slots)
        {
            if (g.HasPiece) sb.Append(CultureInfo.InvariantCulture, $"{g.GetTemplateDataIndex()}/{g.BlockIndex};");
            else sb.Append("-1/-1;");
        }
        return sb.ToString();
    }

    private static int ReadInt(string[] fields, int i, int fallback) =>
        i < fields.Length && int.TryParse(fields[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>
    /// Applies a board text to the views and the board model. Unreadable pieces are skipped one by
    /// one; only cells that are empty in the model take a saved block, colours outside the six are
    /// ignored, and items go only onto filled cells, so views and model always agree.
    /// </summary>
    public void ParseBoardData(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var board = _ctx.Board;
        foreach (var piece in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = piece.Split('/');
            if (f.Length < 3) continue;
            var cid = ReadInt(f, 0, -1);
            var colour = ReadInt(f, 1, -1);
            var filled = ReadInt(f, 2, 0);
            if (cid < 0 || colour < 0 || colour >= GameManager.BLOCK_COLOR_COUNT) continue;
            var view = board.GetBlock(cid);
            if (view == null) continue;
            if (filled != 1 || !board.Engine.IsEmpty(cid)) continue;
            view.SetIndex(colour);
            view.SetState(BlockState.Filled);
            board.Engine.AddBlock(cid);
            if (f.Length <= 3) continue;
            var itemType = ReadInt(f, 3, 0);
            if (itemType <= 0 || f.Length <= 4) continue;
            var sub = ReadInt(f, 4, 0);
            view.AddAttachItem(new Item((ItemType)itemType, sub));
            if (itemType == (int)ItemType.Bomb && f.Length > 5) view.AttachObject!.DynamiteValue = ReadInt(f, 5, 0);
        }
    }

    /// <summary>
    /// Reads a tray text into (template index, colour) pairs; a piece that cannot be read, or a
    /// number that is not an integer, gives −1 so its slot stays empty (never template 0).
    /// </summary>
    public static List<(int, int)> ParseGroupData(string? text)
    {
        var list = new List<(int, int)>();
        if (string.IsNullOrEmpty(text)) return list;
        foreach (var piece in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = piece.Split('/');
            list.Add(f.Length == 2 ? (ReadInt(f, 0, -1), ReadInt(f, 1, -1)) : (-1, -1));
        }
        return list;
    }
}
