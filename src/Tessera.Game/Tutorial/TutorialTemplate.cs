using System.Numerics;

namespace Tessera.Game.Tutorial;

/// <summary>
/// Builds the play screen's tutorial parts: the controller, the hand (a world object drawn above the
/// pieces) and the skip button, which sits in the booster bar's place on the right (the bar is hidden
/// while the tutorial runs).
/// </summary>
public static class TutorialTemplate
{
    /// <summary>The hand picture's side, world units.</summary>
    public const float HAND_SIZE = 2.2f;

    public static TutorialController Build(GameObject uiRoot, GameObject sceneRoot, GameController controller)
    {
        var handGo = new GameObject("TutorialHand", sceneRoot.Transform);
        var picture = new GameObject("Picture", handGo.Transform);
        // The finger tip is at (100, 20) of the 256-pixel picture: shift the picture so the tip is the object's position.
        picture.Transform.LocalPosition = new Vector3((128f - 100f) / 256f * HAND_SIZE, -(128f - 20f) / 256f * HAND_SIZE, 0);
        var sr = picture.AddComponent<SpriteRenderer>();
        sr.Sprite = SpriteIds.TUTORIAL_HAND;
        sr.Size = new Vector2(HAND_SIZE, HAND_SIZE);
        sr.SortingOrder = GameController.PIECE_Z_ORDER + 60;
        var hand = handGo.AddComponent<TutorialHand>();
        handGo.SetActive(false);

        var layer = UiKit.Fill("Tutorial", uiRoot.Transform);
        layer.GameObject.AddComponent<SafeAreaFilter>();
        var skip = UiKit.ButtonBox("Skip", layer.Transform, new Vector2(1f, 1f), new Vector2(220, 96), new Vector2(-36, BoosterBarTemplate.ROW_TOP - 10), UiKit.PanelDeep, "SKIP", null, null, 40);
        skip.GetComponent<RectTransform>()!.InLandscape(BoosterBarTemplate.LeftColumn(new Vector2(220, 96), 0, BoosterBarTemplate.LANDSCAPE_BUTTONS_TOP));
        skip.GameObject.SetActive(false);

        var hint = UiKit.Label("Hint", layer.Transform, "", new Vector2(0f, 1f), new Vector2(620, 110), new Vector2(40, BoosterBarTemplate.ROW_TOP - 2), 38, UiKit.Ink, align: TextAlign.Left);
        hint.GetComponent<RectTransform>()!.InLandscape(BoosterBarTemplate.LeftColumn(new Vector2(540, 110), 0, BoosterBarTemplate.LANDSCAPE_COINS_TOP + 10, 0.75f));
        hint.GameObject.SetActive(false);

        var tutorial = layer.GameObject.AddComponent<TutorialController>();
        tutorial.hintText = hint;
        tutorial.hand = hand;
        tutorial.skipButton = skip;
        controller.tutorial = tutorial;
        return tutorial;
    }
}
