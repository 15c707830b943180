using System.Numerics;

namespace Tessera.Game.Dialogs;

/// <summary>Builders shared by the code-built dialog templates: a full-screen root, a centred panel, a title.</summary>
internal static class DialogParts
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>
    /// A dialog root covering the screen with a centred panel of <paramref name="size"/> and, when
    /// given, a title band. The root's group starts transparent: the entrance fades it in.
    /// </summary>
    public static GameObject Root(string name, Transform? parent, out RectTransform panel, Vector2 size, string? title = null,
        Color? accent = null)
    {
        var root = new GameObject(name, parent);
        var rootRect = root.AddComponent<RectTransform>();
        rootRect.Stretch();
        // A landscape window shrinks the whole dialog until its panel fits above the bottom banner.
        rootRect.InLandscape(new RectPlacement(Vector2.Zero, Vector2.One, Center, new Vector2(0, 36), Vector2.Zero, LandscapeScale(size)));
        root.AddComponent<CanvasGroup>().Alpha = 0f;
        var shadow = UiKit.PanelBox("Shadow", root.Transform, Center, size + new Vector2(16, 16), new Vector2(0, -12), new Color(0, 0, 0, 0.35f));
        shadow.RaycastTarget = false;
        panel = UiKit.PanelBox("Panel", root.Transform, Center, size, Vector2.Zero).GetComponent<RectTransform>()!;
        if (title != null)
        {
            var band = UiKit.PanelBox("TitleBand", panel.Transform, Top, new Vector2(size.X - 80, 110), new Vector2(0, 50), accent ?? UiKit.PurpleDeep);
            band.RaycastTarget = false;
            UiKit.Label("Title", band.Transform, title, Center, new Vector2(size.X - 120, 90), Vector2.Zero, 54, UiKit.LabelOn(band.Color));
        }
        return root;
    }

    /// <summary>
    /// Scale at which a panel of <paramref name="size"/> (with its title band) fits the landscape
    /// screen's 1080 pixels of height less the bottom banner's band (the dialog is raised past it).
    /// </summary>
    public static float LandscapeScale(Vector2 size) => Math.Min(1f, 920f / (size.Y + 70f));

    /// <summary>The title band's label of a panel made by <see cref="Root"/>, null without one.</summary>
    public static Text? TitleOf(RectTransform panel) => panel.Transform.Find("TitleBand/Title")?.GameObject.GetComponent<Text>();

    /// <summary>Adds the entrance (played on load) and the exit to a dialog whose root and panel came from <see cref="Root"/>.</summary>
    public static T Finish<T>(T dialog, RectTransform panel) where T : BaseDialog
    {
        var group = dialog.GetComponent<CanvasGroup>();
        var tin = dialog.AddComponent<DialogTransition>();
        tin.entering = true;
        tin.playOnLoad = true;
        tin.group = group;
        tin.panel = panel.Transform;
        var tout = dialog.AddComponent<DialogTransition>();
        tout.entering = false;
        tout.duration = 0.18f;
        tout.group = group;
        tout.panel = panel.Transform;
        dialog.transitionIn = tin;
        dialog.transitionOut = tout;
        return dialog;
    }

    public static Text Label(string name, Transform parent, string text, Vector2 position, Vector2 size, float fontSize, Color? color = null, bool bold = true) =>
        UiKit.Label(name, parent, text, Center, size, position, fontSize, color, bold);
}
