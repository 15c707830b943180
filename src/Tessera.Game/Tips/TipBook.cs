namespace Tessera.Game.Tips;

/// <summary>When in a game a tip may show.</summary>
public enum TipMoment
{
    /// <summary>As soon as the game can be played (the level intro and the tutorial are over).</summary>
    Start,
    /// <summary>After the player's first move of the game, when no piece is held.</summary>
    AfterFirstMove,
    /// <summary>Over the continue offer, the first time it opens.</summary>
    ContinueOffer,
}

/// <summary>One first-time tip: its stored id, its title, its one line and when it may show.</summary>
public sealed record Tip(string Id, string Title, string Line, TipMoment Moment);

/// <summary>The first-time tips, in the order they show when several come up at once.</summary>
public static class TipBook
{
    public const string TARGETS = "targets", HEX = "hex", ROTATE = "rotate", TIMED = "timed", CLOCK = "clock",
        DYNAMITE = "dynamite", WALLS = "walls", BOOSTER_BOMB = "booster_bomb", BOOSTER_SWITCH = "booster_switch",
        CONTINUE = "continue", MOVES = "moves";

    public static readonly Tip[] All =
    [
        new(TARGETS, "LEVEL TARGETS", "Reach what the bar shows (a score, gems or colours) to win the level.", TipMoment.Start),
        new(HEX, "HEXAGONAL BOARD", "Fill a row in any of its three directions to clear it.", TipMoment.Start),
        new(WALLS, "STONE WALLS", "Stone never takes a block, and a line through it never clears.", TipMoment.Start),
        new(TIMED, "AGAINST THE CLOCK", "The clock starts with your first move: clear lines before it runs out.", TipMoment.Start),
        new(MOVES, "MOVE LIMIT", "Reach the targets within the moves shown: each piece placed uses one.", TipMoment.Start),
        new(CLOCK, "CLOCKS", "Clear a block that carries a clock to win more seconds.", TipMoment.Start),
        new(ROTATE, "TURN THE PIECES", "Tap a piece in the tray (or press R) to turn it before you place it.", TipMoment.Start),
        new(DYNAMITE, "DYNAMITE", "Clear a dynamite before its count reaches 0, or it ends the game.", TipMoment.Start),
        new(BOOSTER_BOMB, "BOMB", "Drag the bomb onto the board: it clears the blocks around it.", TipMoment.AfterFirstMove),
        new(BOOSTER_SWITCH, "SWITCH", "Stuck? The switch swaps the three pieces for new ones.", TipMoment.AfterFirstMove),
        new(CONTINUE, "PLAY ON", "Watch a short video for new pieces and keep your board and score.", TipMoment.ContinueOffer),
    ];

    /// <summary>The tip with this id, or null.</summary>
    public static Tip? Find(string id) => All.FirstOrDefault(t => t.Id == id);
}
