/*
 * Gives the UI tests a world, a root canvas and helpers that build rectangles and buttons. The
 * constructor makes the world before the canvas, because new objects join the current world.
 * Dispose ends that world and resets the screen, which is shared state that would otherwise leak
 * into the next test.
 */
using System.Numerics;

namespace Tessera.Runtime.Tests.UI;

/// <summary>A fresh world with a 1080 × 1920 screen and one canvas at scale 1.</summary>
public abstract class UITestBase : IDisposable
{
    protected readonly World World;
    protected readonly Canvas Canvas;

    protected UITestBase()
    {
        PlatformServices.ResetToDefaults();
        World = new World();
        UIScreen.Reset();
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    protected static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 pos)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.Place(anchor, size, pos);
        return rt;
    }

    /// <summary>
    /// The button is anchored to the middle of its parent, so pos is an offset from there.
    /// </summary>
    protected static (Button Button, Image Image) MakeButton(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var rt = Rect(name, parent, new Vector2(0.5f, 0.5f), size, pos);
        var img = rt.GameObject.AddComponent<Image>();
        return (rt.GameObject.AddComponent<Button>(), img);
    }

    public void Dispose()
    {
        World.Dispose();
        UIScreen.Reset();
    }
}
