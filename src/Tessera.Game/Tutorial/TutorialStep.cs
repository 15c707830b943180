using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Tessera.Game.Tutorial;

/// <summary>One step of the tutorial script, read leniently from its JSON object.</summary>
public sealed class TutorialStep
{
    /// <summary>Where a step without a pointer points.</summary>
    public static readonly Vector3 NoPointer = new(-1000, -1000, 0);

    /// <summary>The step's board rows as integers (a non-integer entry is 0), or null to keep the board.</summary>
    public int[][]? Board { get; init; }
    /// <summary>The step's tray, one (template index, second number) pair per slot, or null to leave the tray.</summary>
    public List<(int, int)>? Groups { get; init; }
    public TutActionType Action { get; init; }
    /// <summary>The tray slot the hand starts from or points at; −1 when missing.</summary>
    public int GroupIndex { get; init; } = -1;
    /// <summary>The world point the hand drags to.</summary>
    public Vector3 Pointer { get; init; } = NoPointer;
    /// <summary>The line of advice shown above the board ("hint"; "\n" breaks it), or null.</summary>
    public string? Hint { get; init; }

    public static TutActionType ParseAction(string? text) => text switch
    {
        "drag" => TutActionType.Drag,
        "rotate_button" => TutActionType.RotateButton,
        "group_touch" => TutActionType.TouchGroup,
        _ => TutActionType.None,
    };

    /// <summary>
    /// The script: a JSON array of step objects. Text that is missing, not JSON or not an array gives
    /// no steps (one log line); an entry that is not an object is an empty step.
    /// </summary>
    public static List<TutorialStep> ParseScript(string? text, string source)
    {
        var steps = new List<TutorialStep>();
        if (string.IsNullOrWhiteSpace(text))
        {
            LogUtils.LogWarning($"tutorial script \"{source}\" is missing or empty: no tutorial steps");
            return steps;
        }
        try
        {
            using var doc = JsonText.ParseDocument(text, lenient: true);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                LogUtils.LogWarning($"tutorial script \"{source}\" is not a JSON array: no tutorial steps");
                return steps;
            }
            foreach (var e in doc.RootElement.EnumerateArray()) steps.Add(Parse(e));
        }
        catch (JsonException ex)
        {
            LogUtils.LogWarning($"tutorial script \"{source}\" is not JSON ({ex.Message}): no tutorial steps");
            steps.Clear();
        }
        return steps;
    }

    private static TutorialStep Parse(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return new TutorialStep();
        return new TutorialStep
        {
            Board = e.TryGetProperty("board", out var b) && b.ValueKind == JsonValueKind.Array ? ParseBoard(b) : null,
            Groups = e.TryGetProperty("groups", out var g) && g.ValueKind == JsonValueKind.Array ? ParseGroups(g) : null,
            Action = ParseAction(e.TryGetProperty("action", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString() : null),
            GroupIndex = e.TryGetProperty("group_index", out var gi) && gi.ValueKind == JsonValueKind.Number && gi.TryGetInt32(out var i) ? i : -1,
            Pointer = e.TryGetProperty("pointer", out var p) && p.ValueKind == JsonValueKind.Object ? ParsePointer(p) : NoPointer,
            Hint = e.TryGetProperty("hint", out var h) && h.ValueKind == JsonValueKind.String ? h.GetString() : null,
        };
    }

    private static int[][] ParseBoard(JsonElement rows) =>
        rows.EnumerateArray().Select(r => r.ValueKind == JsonValueKind.String ? ParseRow(r.GetString()!) : []).ToArray();

    /// <summary>A comma-separated row; an entry that is not an integer is 0.</summary>
    public static int[] ParseRow(string row) =>
        row.Split(',').Select(t => int.TryParse(t.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0).ToArray();

    private static List<(int, int)> ParseGroups(JsonElement groups)
    {
        var list = new List<(int, int)>();
        foreach (var g in groups.EnumerateArray())
        {
            int first = -1, second = 0;
            if (g.ValueKind == JsonValueKind.Array)
            {
                var parts = g.EnumerateArray().ToArray();
                if (parts.Length > 0 && parts[0].ValueKind == JsonValueKind.Number && parts[0].TryGetInt32(out var f)) first = f;
                if (parts.Length > 1 && parts[1].ValueKind == JsonValueKind.Number && parts[1].TryGetInt32(out var s)) second = s;
            }
            list.Add((first, second));
        }
        return list;
    }

    private static Vector3 ParsePointer(JsonElement p)
    {
        static float? Num(JsonElement o, string name) =>
            o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) ? (float)d : null;
        return Num(p, "x") is { } x && Num(p, "y") is { } y ? new Vector3(x, y, 0) : NoPointer;
    }

    /// <summary>
    /// The step's board as a grid of (number of rows) × (length of the first row); a short row is
    /// padded with 0 and a long one cut.
    /// </summary>
    public int[,]? BoardGrid()
    {
        if (Board == null) return null;
        var rows = Board.Length;
        var cols = rows > 0 ? Board[0].Length : 0;
        var grid = new int[rows, cols];
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols && c < Board[r].Length; c++) grid[r, c] = Board[r][c];
        return grid;
    }
}
