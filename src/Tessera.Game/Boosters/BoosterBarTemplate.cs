using System.Numerics;

namespace Tessera.Game.Boosters;

/// <summary>
/// Builds the play screen's booster bar into its UI root: the coin display on the left and the bomb
/// and switch buttons on the right, in one row between the top bar and the board (clear of the time
/// modes' clock, which sits in the middle); the cancel button takes the bomb button's place while the
/// bomb is out, and the bomb piece (a world object, so it can be dragged over the cells) rests where
/// the switch button was. In a landscape window the bar stands at the foot of the left column,
/// under the top bar's parts, clear of the tray column on the right.
/// </summary>
public static class BoosterBarTemplate
{
    public const string BOMB_PRICE_KEY = "booster_bomb_price";
    public const string SWITCH_PRICE_KEY = "booster_switch_price";
    /// <summary>Row's top edge, canvas pixels below the top of the 1080 × 1920 layout.</summary>
    public const float ROW_TOP = -272f;
    public const float ROW_HEIGHT = 116f;
    public static readonly Vector2 ButtonSize = new(156, ROW_HEIGHT);
    /// <summary>The bomb piece's size, world units.</summary>
    public const float BOMB_SIZE = 1.5f;
    /// <summary>Landscape: the left column's centre line (as the top bar's column) and the rows' top edges.</summary>
    public const float LANDSCAPE_COLUMN_X = 230f;
    public const float LANDSCAPE_COINS_TOP = -760f;
    public const float LANDSCAPE_BUTTONS_TOP = -872f;

    /// <summary>A landscape place in the left column: <paramref name="dx"/> from its centre line, top edge at <paramref name="top"/>.</summary>
    public static RectPlacement LeftColumn(Vector2 size, float dx, float top, float scale = 1f) =>
        new(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f, 1f), new Vector2(LANDSCAPE_COLUMN_X + dx, top), size, scale);

    /// <summary>Adds the bar to <paramref name="uiRoot"/> and the bomb piece to <paramref name="sceneRoot"/>, and wires both to the controller.</summary>
    public static BoostController Build(GameObject uiRoot, GameObject sceneRoot, GameController controller)
    {
        if (uiRoot.GetComponent<RectTransform>() == null) uiRoot.AddComponent<RectTransform>().Stretch();
        var bar = UiKit.Fill("BoosterBar", uiRoot.Transform);
        bar.GameObject.AddComponent<SafeAreaFilter>();
        var b = bar.Transform;
        var topLeft = new Vector2(0f, 1f);
        var topRight = new Vector2(1f, 1f);
        var center = new Vector2(0.5f, 0.5f);

        // Coins.
        var coins = UiKit.PanelBox("Coins", b, topLeft, new Vector2(250, 96), new Vector2(36, ROW_TOP - 10), UiKit.PanelDeep);
        coins.RaycastTarget = false;
        UiKit.Picture("Icon", coins.Transform, UiSpriteIds.ICON_COIN, new Vector2(0f, 0.5f), new Vector2(70, 70), new Vector2(14, 0));
        var coinText = UiKit.Label("Value", coins.Transform, "0", new Vector2(0f, 0.5f), new Vector2(150, 64), new Vector2(94, 0), 46, UiKit.Gold, align: TextAlign.Left);
        var number = coinText.GameObject.AddComponent<NumberText>();
        number.UseFormatNumber = true;
        number.text = coinText;
        coins.GameObject.AddComponent<CoinBar>()._text = number;
        coins.GetComponent<RectTransform>()!.InLandscape(LeftColumn(new Vector2(250, 96), 0, LANDSCAPE_COINS_TOP));
        var half = ButtonSize.X / 2f + 10f;

        var bomb = BoosterButtonBox("Bomb", b, new Vector2(-36 - ButtonSize.X - 20, ROW_TOP), UiKit.Red, UiSpriteIds.ICON_BOOSTER_BOMB, BoosterType.Bomb, BOMB_PRICE_KEY);
        var sw = BoosterButtonBox("Switch", b, new Vector2(-36, ROW_TOP), UiKit.Blue, UiSpriteIds.ICON_BOOSTER_SWITCH, BoosterType.Switch, SWITCH_PRICE_KEY);
        bomb.GetComponent<RectTransform>()!.InLandscape(LeftColumn(ButtonSize, -half, LANDSCAPE_BUTTONS_TOP));
        sw.GetComponent<RectTransform>()!.InLandscape(LeftColumn(ButtonSize, half, LANDSCAPE_BUTTONS_TOP));

        var cancel = UiKit.ButtonBox("CancelBomb", b, topRight, ButtonSize, new Vector2(-36 - ButtonSize.X - 20, ROW_TOP), UiKit.PanelDeep, null, null, UiSpriteIds.ICON_CLOSE);
        UiKit.Label("Caption", cancel.Transform, "CANCEL", new Vector2(0.5f, 0f), new Vector2(ButtonSize.X, 34), new Vector2(0, 8), 24, UiKit.Muted);
        cancel.Transform.Find("Icon")!.GameObject.GetComponent<RectTransform>()!.Place(center, new Vector2(56, 56), new Vector2(0, 14));
        cancel.GetComponent<RectTransform>()!.InLandscape(LeftColumn(ButtonSize, -half, LANDSCAPE_BUTTONS_TOP));
        cancel.GameObject.SetActive(false);

        // The bomb piece rests at the centre of the switch button's spot (the camera shows 90.57 px per world unit).
        var bombGo = new GameObject("BoosterBomb", sceneRoot.Transform);
        var perUnit = 1920f / (GameSceneTemplate.CAMERA_SIZE * 2f);
        bombGo.Transform.Position = new Vector3(
            (540f - 36f - ButtonSize.X / 2f) / perUnit,
            GameSceneTemplate.CAMERA_SIZE + (ROW_TOP - ROW_HEIGHT / 2f) / perUnit, 0);
        var sr = bombGo.AddComponent<SpriteRenderer>();
        sr.Sprite = SpriteIds.BOOSTER_BOMB;
        sr.Size = new Vector2(BOMB_SIZE, BOMB_SIZE);
        sr.SortingOrder = GameController.PIECE_Z_ORDER + 40;
        var piece = bombGo.AddComponent<BoostBomb>();
        piece.touchRadius = 1f;
        bombGo.SetActive(false);

        var blastGo = new GameObject("BombBlast", sceneRoot.Transform);
        var blastSr = blastGo.AddComponent<SpriteRenderer>();
        blastSr.Sprite = SpriteIds.FX_BOMB_EXPLODE;
        var blast = blastGo.AddComponent<BombBlast>();
        blastSr.Size = new Vector2(blast.size, blast.size);
        blastSr.SortingOrder = EffectController.EFFECT_ORDER + 10;
        blast.picture = blastSr;
        blastGo.SetActive(false);
        controller.bombBlast = blast;

        var areaGo = new GameObject("BombArea", sceneRoot.Transform);
        var area = areaGo.AddComponent<SpriteRenderer>();
        area.Sprite = SpriteIds.CELL_SQUARE_HIGHLIGHT;
        area.Color = UiKit.Orange with { A = 0.85f };
        // Over the cells, under the pieces and the bomb.
        area.SortingOrder = GameController.PIECE_Z_ORDER - 10;
        areaGo.SetActive(false);
        controller.bombArea = area;
        piece.area = areaGo;

        var boost = bar.GameObject.AddComponent<BoostController>();
        boost._bombButton = bomb;
        boost._switchButton = sw;
        boost.CancelButton = cancel;
        boost.BombHolder = piece;
        boost._coins = coins.GameObject;
        boost.BombSpot = sw.GetComponent<RectTransform>();
        boost.controller = controller;
        bomb.OnBoosterActivated = boost.OnBoosterBombActivated;
        sw.OnBoosterActivated = boost.OnBoosterSwitchActivated;
        controller.bomb = piece;
        controller.boosterController = boost;
        return boost;
    }

    private static BoosterButton BoosterButtonBox(string name, Transform parent, Vector2 position, Color color, string icon, BoosterType type, string priceKey)
    {
        var button = UiKit.ButtonBox(name, parent, new Vector2(1f, 1f), ButtonSize, position, color, null, null);
        UiKit.Picture("Icon", button.Transform, icon, new Vector2(0.5f, 0.5f), new Vector2(58, 58), new Vector2(0, 20));
        var price = UiKit.PanelBox("Price", button.Transform, new Vector2(0.5f, 0f), new Vector2(128, 40), new Vector2(0, 8), new Color(0f, 0f, 0.05f, 0.35f));
        price.RaycastTarget = false;
        price.BorderScale = 0.3f;
        UiKit.Picture("Coin", price.Transform, UiSpriteIds.ICON_COIN, new Vector2(0f, 0.5f), new Vector2(30, 30), new Vector2(10, 0));
        var text = UiKit.Label("Value", price.Transform, "0", new Vector2(0f, 0.5f), new Vector2(84, 36), new Vector2(42, 0), 28, UiKit.Ink, align: TextAlign.Left);
        var booster = button.GameObject.AddComponent<BoosterButton>();
        booster._type = type;
        booster.PriceConfigKey = priceKey;
        booster.PriceText = text;
        booster._button = button;
        return booster;
    }
}
