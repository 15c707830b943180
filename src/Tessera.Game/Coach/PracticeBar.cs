using System.Numerics;

namespace Tessera.Game.Coach;

/// <summary>
/// The play screen's practice bar, shown only in a practice game: the "PRACTICE" mark, the UNDO, REDO
/// and HINT buttons (Ctrl+Z, Ctrl+Y and H do the same) and the hint's words.
/// </summary>
public sealed class PracticeBar : Behaviour
{
    private GameController _controller = null!;
    private GameObject _content = null!;
    private Button _undo = null!, _redo = null!;
    private Text _hint = null!;
    private bool _shown;

    /// <summary>Builds the bar on the play screen's UI root, above the tray.</summary>
    public static PracticeBar Build(GameObject uiRoot, GameController controller)
    {
        var root = UiKit.Fill("PracticeBar", uiRoot.Transform);
        root.GameObject.AddComponent<SafeAreaFilter>();
        var bar = root.GameObject.AddComponent<PracticeBar>();
        bar._controller = controller;
        var content = UiKit.Fill("Content", root.Transform).GameObject;
        bar._content = content;
        var c = content.Transform;
        var bottom = new Vector2(0.5f, 0f);
        var badge = UiKit.PanelBox("Mark", c, new Vector2(0.5f, 1f), new Vector2(300, 64), new Vector2(0, -330), UiKit.Orange);
        badge.RaycastTarget = false;
        UiKit.Label("Caption", badge.Transform, "PRACTICE", new Vector2(0.5f, 0.5f), new Vector2(280, 56), Vector2.Zero, 36, UiKit.LabelOn(UiKit.Orange));
        bar._undo = UiKit.ButtonBox("Undo", c, bottom, new Vector2(230, 96), new Vector2(-260, 200), UiKit.Blue, "UNDO", () => controller.Practice.Undo(), fontSize: 36);
        UiKit.ButtonBox("Hint", c, bottom, new Vector2(230, 96), new Vector2(0, 200), UiKit.Green, "HINT", () => controller.Practice.ShowHint(controller.Templates?.TemplateList ?? []), fontSize: 36);
        bar._redo = UiKit.ButtonBox("Redo", c, bottom, new Vector2(230, 96), new Vector2(260, 200), UiKit.Blue, "REDO", () => controller.Practice.Redo(), fontSize: 36);
        bar._hint = UiKit.Label("HintText", c, "", bottom, new Vector2(900, 40), new Vector2(0, 280), 28, UiKit.SoftInk);
        content.SetActive(false);
        return bar;
    }

    protected override void Update()
    {
        if (_controller == null) return;
        var practice = _controller.IsPractice;
        if (practice != _shown)
        {
            _shown = practice;
            _content.SetActive(practice);
        }
        if (!practice) return;
        var p = _controller.Practice;
        _undo.Interactable = p.CanUndo;
        _redo.Interactable = p.CanRedo;
        var text = p.HintText ?? "";
        if (_hint.Value != text) _hint.Value = text;
    }
}

/// <summary>
/// A switch for practice games (on the menu and in the pause dialog): on, new endless games are
/// practice games; switched on during a game, that game becomes one (for good: it may be undone).
/// </summary>
public sealed class PracticeSwitch : Behaviour
{
    private Text _caption = null!;
    private Image _face = null!;
    private bool _inGame;

    public static PracticeSwitch Build(Transform parent, Vector2 anchor, Vector2 size, Vector2 position, bool inGame)
    {
        var button = UiKit.ButtonBox("Practice", parent, anchor, size, position, UiKit.PanelDeep, "PRACTICE OFF", null, fontSize: 30);
        var s = button.GameObject.AddComponent<PracticeSwitch>();
        s._inGame = inGame;
        s._face = button.GameObject.GetComponent<Image>()!;
        s._caption = button.Transform.Find("Caption")!.GameObject.GetComponent<Text>()!;
        button.OnClick.AddListener(s.Toggle);
        s.Show();
        return s;
    }

    public void Toggle()
    {
        var on = !PracticeUndo.PracticeNext;
        PracticeUndo.PracticeNext = on;
        if (on && _inGame) GameController.Current?.Practice.MakePractice();
        Show();
    }

    private void Show()
    {
        // Enabled on being added, before its caption is wired.
        if (_caption == null || _face == null) return;
        var on = PracticeUndo.PracticeNext;
        var current = _inGame && GameController.Current is { IsPractice: true };
        _caption.Value = on ? "PRACTICE ON" : current ? "PRACTICE: NEXT GAME OFF" : "PRACTICE OFF";
        _face.Color = on ? UiKit.Orange : UiKit.PanelDeep;
        _caption.Color = UiKit.LabelOn(_face.Color);
    }

    protected override void OnEnable() => Show();
}
