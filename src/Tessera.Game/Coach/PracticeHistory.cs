using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessera.Game.Coach;

/// <summary>
/// A practice game at one moment the turn waited for the player: the board and tray texts as the
/// saved game writes them, the game's statistics record (score, lines, clock), the combo, and the
/// seed the game's generator was restarted from at that moment. Putting all of it back, the seed
/// with the piece supply started afresh, gives the same pieces to come as the first time; the colour bag gives them the same colours.
/// </summary>
public sealed record PracticeSnapshot(string Board, string Tray, string Stat, string Combo, int Seed, string Colours = "");

/// <summary>
/// The undo history of a practice game: every settled turn from the start, and the one shown now.
/// An undo steps back, a redo forward; a new turn after an undo forgets the turns that were undone.
/// </summary>
public sealed class PracticeHistory
{
    /// <summary>The most turns kept: far above a long game (a few hundred turns), low enough for a saved text.</summary>
    public const int MAX_TURNS = 5_000;

    private readonly List<PracticeSnapshot> _turns = new();

    public IReadOnlyList<PracticeSnapshot> Turns => _turns;

    /// <summary>The turn shown now (−1: none yet).</summary>
    public int Index { get; private set; } = -1;

    public bool CanUndo => Index > 0;
    public bool CanRedo => Index >= 0 && Index < _turns.Count - 1;
    public PracticeSnapshot? Current => Index >= 0 ? _turns[Index] : null;

    /// <summary>A new turn: the undone ones after the current turn are forgotten.</summary>
    public void Record(PracticeSnapshot turn)
    {
        if (Index < _turns.Count - 1) _turns.RemoveRange(Index + 1, _turns.Count - Index - 1);
        _turns.Add(turn);
        if (_turns.Count > MAX_TURNS) _turns.RemoveAt(0);
        Index = _turns.Count - 1;
    }

    /// <summary>The turn before the current one, now current; null at the start (nothing changes).</summary>
    public PracticeSnapshot? Undo() => CanUndo ? _turns[--Index] : null;

    /// <summary>The turn after the current one, now current; null when nothing was undone.</summary>
    public PracticeSnapshot? Redo() => CanRedo ? _turns[++Index] : null;

    public string ToJson()
    {
        var turns = new JsonArray();
        foreach (var t in _turns) turns.Add((JsonNode)new JsonArray(t.Board, t.Tray, t.Stat, t.Combo, t.Seed, t.Colours));
        return new JsonObject { ["index"] = Index, ["turns"] = turns }.ToJsonString();
    }

    /// <summary>The history of a saved text; null for an empty text; a damaged one reads as none, with one log line.</summary>
    public static PracticeHistory? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject o || o["turns"] is not JsonArray turns) throw new FormatException("no turns");
            var history = new PracticeHistory();
            foreach (var t in turns)
            {
                if (t is not JsonArray { Count: 6 } a) throw new FormatException("a turn is not six values");
                history._turns.Add(new PracticeSnapshot(a[0]!.GetValue<string>(), a[1]!.GetValue<string>(), a[2]!.GetValue<string>(),
                    a[3]!.GetValue<string>(), a[4]!.GetValue<int>(), a[5]!.GetValue<string>()));
            }
            var index = o["index"]?.GetValue<int>() ?? history._turns.Count - 1;
            if (history._turns.Count > MAX_TURNS || index < -1 || index >= history._turns.Count) throw new FormatException("the current turn is out of range");
            history.Index = index;
            return history;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NullReferenceException)
        {
            LogUtils.LogWarning($"the practice game's undo history is unreadable ({e.Message}); it starts again from the current turn");
            return null;
        }
    }
}
