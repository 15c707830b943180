using System.Numerics;

namespace Tessera.Game.UI;

/// <summary>Shows the coin balance and counts to each new balance announced on <see cref="UpdateCoinData"/>.</summary>
public class CoinBar : Behaviour
{
    public NumberText? _text;

    /// <summary>Seconds a new balance takes to count in; the level's win dialog counts its coins as long.</summary>
    public const float COUNT_TIME = 0.5f;

    protected override void Start() => _text?.SetValue(DataManager.Instance.GameCoin);

    protected override void OnEnable() => ServiceLocator.Get<UpdateCoinData>().AddListener(OnCoinChanged);

    protected override void OnDisable() => ServiceLocator.Get<UpdateCoinData>().RemoveListener(OnCoinChanged);

    private void OnCoinChanged() => _text?.DoAnimDuration(DataManager.Instance.GameCoin, COUNT_TIME, null);
}

/// <summary>Shows one of its sprites in an image by index.</summary>
public class ImageSelector : Behaviour
{
    public Image? changeImage;
    public string[] sprites = [];

    /// <summary>Shows sprite <paramref name="index"/>; an index outside the list changes nothing.</summary>
    public void SetIndex(int index)
    {
        if (changeImage == null || index < 0 || index >= sprites.Length) return;
        changeImage.Sprite = sprites[index];
    }
}

/// <summary>Shows one of its sprites on the sprite renderer of its object by index.</summary>
public class SpriteSelector : Behaviour
{
    public string[] sprites = [];

    /// <summary>Shows sprite <paramref name="index"/>; an index outside the list changes nothing.</summary>
    public void SetIndex(int index)
    {
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer == null || index < 0 || index >= sprites.Length) return;
        renderer.Sprite = sprites[index];
    }
}

/// <summary>
/// Keeps its rectangle on the device's safe area. The anchors are the safe area's corners as
/// fractions of the screen; on an empty screen (a minimised window) nothing is divided by zero and
/// the anchors stay as they were.
/// </summary>
public class SafeAreaFilter : Behaviour
{
    public RectTransform? rectTransform;

    protected override void Start()
    {
        rectTransform = GetComponent<RectTransform>();
        UpdateSafeArea();
    }

    protected override void Update()
    {
        if (rectTransform == null) return;
        var size = rectTransform.GetScreenRect().Size;
        if (size.X == UIScreen.Width && size.Y == UIScreen.Height && UIScreen.SafeArea == new UIRect(0, 0, UIScreen.Width, UIScreen.Height)) return;
        UpdateSafeArea();
    }

    /// <summary>Fits the anchors to the safe area now; false when the screen has no area.</summary>
    public bool UpdateSafeArea() => SafeArea.Fit(rectTransform);
}

/// <summary>Kept for templates that carry it; does nothing.</summary>
public class BackgroundScaler : Behaviour
{
    public Image? image;
    public RectTransform? canvasTransform;
}

/// <summary>A continuously scrolling texture: the offset grows with the time since the screen started.</summary>
public class UW : Behaviour
{
    public float ScrollX;
    public float ScrollY;
    private double _start;

    /// <summary>The texture offset to draw with (a host that scrolls textures reads it).</summary>
    public Vector2 Offset { get; private set; }

    protected override void Start() => _start = Time.TotalTime;

    protected override void Update()
    {
        var t = (float)(Time.TotalTime - _start);
        Offset = new Vector2(t * ScrollX, t * ScrollY);
    }
}
