using System.Numerics;

namespace Tessera.Game.Tips;

/// <summary>
/// Watches the play screen for the first meeting with each mechanic and opens its tip
/// (<see cref="TipDialog"/>) once. A tip waits for a calm moment: no dialog open, no screen change,
/// the level intro gone, no piece held, no clear or refill running, and the game not over. A
/// brand-new player's tutorial comes first: no tip opens in the classic game while it is still to be
/// played (that game runs it), nor on the screen where it ran. A timed game's tips open only before the clock has started, so the clock
/// never stops in the middle of a game for one. The continue tip opens over the continue offer,
/// whose countdown waits for it.
/// </summary>
public sealed class TipWatcher : Behaviour
{
    /// <summary>Seconds a calm moment must last before a tip opens, so it never jumps in as the intro fades.</summary>
    public const float CALM_SECONDS = 0.5f;

    public GameController? controller;

    private List<Tip> _unseen = new();
    private int _version = -1;
    private float _calm;
    private bool _tutorialHere;
    private TipDialog? _open;

    /// <summary>Adds the watcher to a play screen.</summary>
    public static TipWatcher Attach(GameObject screen, GameController controller)
    {
        var watcher = screen.AddComponent<TipWatcher>();
        watcher.controller = controller;
        return watcher;
    }

    /// <summary>The tip on show, or null.</summary>
    public TipDialog? Open => _open.Alive() && !_open!.IsHiding ? _open : null;

    protected override void Update()
    {
        var c = controller;
        if (c == null || !c.Alive()) return;
        if (c.IsTutorialRunning) _tutorialHere = true;
        if (_version != TipMemory.Version)
        {
            _version = TipMemory.Version;
            var seen = TipMemory.Seen();
            _unseen = TipBook.All.Where(t => !seen.Contains(t.Id)).ToList();
        }
        if (_unseen.Count == 0 || Open != null) return;
        var tip = Due(c);
        if (tip == null)
        {
            _calm = 0f;
            return;
        }
        _calm += Time.UnscaledDeltaTime;
        if (_calm < CALM_SECONDS) return;
        _calm = 0f;
        Show(tip, c);
    }

    private void Show(Tip tip, GameController c)
    {
        var dialog = UIManager.Instance?.DoShowDialog<TipDialog>(TipDialog.NAME);
        if (dialog == null)
        {
            // Without its dialog a tip can never show: it is not asked for again.
            TipMemory.MarkSeen(tip.Id);
            return;
        }
        _open = dialog;
        dialog.Show(tip, () => PointAt(tip, c));
        // Seen once it closes, however it closes (a key, a click, a screen change).
        dialog.OnDialogHide(() => TipMemory.MarkSeen(tip.Id));
    }

    /// <summary>The first unseen tip whose moment has come, or null.</summary>
    private Tip? Due(GameController c)
    {
        var ui = UIManager.Instance;
        if (ui == null || ui.IsChangingScene || _tutorialHere) return null;
        var level = c.Level;
        if (level == null || !c.SetupDone) return null;
        // The classic game runs the tutorial while it is still to be played: the tutorial comes first.
        if (level.Type == GameType.Default && DataManager.Instance.IsTutorialOn()) return null;
        var top = ui.TopDialog;
        if (top is ContinueDialog { IsHiding: false, InTimer: true })
            return _unseen.FirstOrDefault(t => t.Moment == TipMoment.ContinueOffer);
        if (top != null || c.IsGameEnded || !c.TouchEnabled || c.selectedIndex >= 0 || c.IsWaitingForSpawn
            || c.IsBombShown || c.IsBombExploding) return null;
        if (Scene<StartGameTargetPanel>() is { HoldsTouch: true }) return null;
        // A running clock is never stopped for a tip.
        if (IsTimed(level) && c.IsGameStarted) return null;
        foreach (var tip in _unseen)
        {
            if (tip.Moment == TipMoment.ContinueOffer) continue;
            if (tip.Moment == TipMoment.AfterFirstMove && !c.IsGameStarted) continue;
            if (Applies(tip, c, level)) return tip;
        }
        return null;
    }

    private static bool IsTimed(Level level) => level.HasClock;

    private bool Applies(Tip tip, GameController c, Level level) => tip.Id switch
    {
        TipBook.TARGETS => level.Type == GameType.Level && level.Targets is { Count: > 0 },
        TipBook.HEX => c.IsHexa,
        TipBook.WALLS => FirstWall(c, level) != null,
        TipBook.TIMED => IsTimed(level),
        TipBook.MOVES => level.Moves > 0,
        TipBook.CLOCK => level.Props?.Any(p => p?.Type == ItemType.Clock) == true || ItemBlock(c, ItemType.Clock) != null,
        TipBook.ROTATE => c.CanRotate,
        TipBook.DYNAMITE => ItemBlock(c, ItemType.Bomb) != null,
        TipBook.BOOSTER_BOMB => BarButton(c, bomb: true) != null,
        TipBook.BOOSTER_SWITCH => BarButton(c, bomb: false) != null,
        _ => false,
    };

    /// <summary>The screen point the tip's hand shows, or null for a tip about the whole board.</summary>
    private Vector2? PointAt(Tip tip, GameController c)
    {
        if (!c.Alive()) return null;
        return tip.Id switch
        {
            TipBook.TARGETS => TargetView(Scene<LevelTargetUi>()),
            TipBook.WALLS => c.Level is { } level && FirstWall(c, level) is { } wall ? World(wall.Transform.Position) : null,
            TipBook.TIMED => Centre(Scene<GameTimer>()),
            TipBook.MOVES => Centre(Scene<LevelLimitUi>()?._moves?.GetComponent<RectTransform>()),
            TipBook.CLOCK => ItemBlock(c, ItemType.Clock) is { } b ? World(b.Transform.Position) : Centre(Scene<GameTimer>()),
            TipBook.ROTATE => TraySlot(c) is { } slot ? World(slot.Transform.Position) : null,
            TipBook.DYNAMITE => ItemBlock(c, ItemType.Bomb) is { } d ? World(d.Transform.Position) : null,
            TipBook.BOOSTER_BOMB => Centre(BarButton(c, bomb: true)),
            TipBook.BOOSTER_SWITCH => Centre(BarButton(c, bomb: false)),
            TipBook.CONTINUE => UIManager.Instance?.Dialogs.OfType<ContinueDialog>().LastOrDefault() is { ButtonPlayOn: { } b } ? b.GetScreenRect().Center : null,
            _ => null,
        };
    }

    private T? Scene<T>() where T : class
    {
        var root = Transform;
        while (root.Parent != null) root = root.Parent;
        return root.GameObject.GetComponentInChildren<T>();
    }

    // A point near the element's lower edge: the finger touches it without hiding what it shows.
    private static Vector2? Centre(object? element) =>
        element is Behaviour { } b && b.Alive() && b.GameObject.ActiveInHierarchy && b.GetComponent<RectTransform>() is { } rt
            ? rt.GetScreenRect() is var r ? new Vector2(r.Center.X, r.Y + r.Height * 0.2f) : null
            : null;

    // The bar's first target (its item, or the score goal), else the bar itself.
    private static Vector2? TargetView(LevelTargetUi? bar)
    {
        if (bar == null) return null;
        if (bar.TargetItems.FirstOrDefault(i => i.Alive() && i.GameObject.ActiveInHierarchy) is { } item && Centre(item) is { } at) return at;
        return Centre(bar.TargetScore) ?? Centre(bar);
    }

    private static Vector2? World(Vector3 position) => Camera.Main?.WorldToScreenPoint(position);

    private static BlockObject? FirstWall(GameController c, Level level)
    {
        for (var r = 0; r < level.RowCount; r++)
            for (var col = 0; col < level.ColumnCount; col++)
                if (LevelMechanics.IsWall(level.GetValue(r, col)) && c.GetBlock(BoardCell.GetCellId(r, col)) is { } view) return view;
        return null;
    }

    /// <summary>A block on the board or in the tray that carries an item of the type, or null.</summary>
    private static BlockObject? ItemBlock(GameController c, ItemType type)
    {
        foreach (var view in c.BlockMap.Values)
            if (view.AttachedItem?.Type == type) return view;
        foreach (var slot in c.blockGroups)
        {
            if (!slot.HasPiece) continue;
            foreach (var block in slot.GetBlocks())
                if (block.AttachedItem?.Type == type) return block;
        }
        return null;
    }

    private static BlockGroupObject? TraySlot(GameController c) =>
        c.blockGroups.Length > 1 && c.blockGroups[1].HasPiece ? c.blockGroups[1] : c.blockGroups.FirstOrDefault(g => g.HasPiece);

    private static BoosterButton? BarButton(GameController c, bool bomb)
    {
        var bar = c.boosterController;
        if (bar == null || !bar.Alive() || bar.BarMode != BoostController.BarState.Rest) return null;
        var button = bomb ? bar._bombButton : bar._switchButton;
        return button != null && button.Alive() && button.GameObject.ActiveInHierarchy ? button : null;
    }
}
