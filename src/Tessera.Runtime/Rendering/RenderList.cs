using System.Numerics;

namespace Tessera.Runtime.Rendering;

/// <summary>What a world draw item is.</summary>
public enum WorldItemKind { Sprite, Text, Particle }

/// <summary>
/// One thing to draw in world space: its centre (world units), z rotation (degrees, counter-clockwise),
/// size (world units, scale applied), tint, and the sprite id or text.
/// </summary>
public readonly record struct WorldItem(
    WorldItemKind Kind, int SortingOrder, Vector2 Position, float RotationZ, Vector2 Size, Color Color,
    string? Sprite, string? Text, float FontSize, Color Outline);

/// <summary>One UI piece to draw in screen pixels (origin bottom-left, y up) with its final colour.</summary>
public readonly record struct UIItem(UIElement Element, Color Color);

/// <summary>
/// Collects what one frame draws, in order: the world's sprites, world texts and particles sorted by
/// sorting order (ties keep hierarchy order, so a later sibling draws on top), then every canvas's
/// UI from the bottom canvas up, each in hierarchy order. The lists are reused between frames.
/// </summary>
public sealed class RenderList
{
    private readonly List<WorldItem> _world = new();
    private readonly List<UIItem> _ui = new();
    private readonly List<UIElement> _elements = new();
    private readonly List<(WorldItem Item, int Index)> _sortBuffer = new();
    private readonly List<Canvas> _canvases = new();

    /// <summary>World items of the last <see cref="Build"/>, bottom first.</summary>
    public IReadOnlyList<WorldItem> World => _world;

    /// <summary>UI items of the last <see cref="Build"/>, bottom first.</summary>
    public IReadOnlyList<UIItem> UI => _ui;

    /// <summary>Walks the world and fills both lists.</summary>
    public void Build(World world)
    {
        _world.Clear();
        _ui.Clear();
        _sortBuffer.Clear();
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) WalkWorld(roots[i].Transform);
        for (var i = 0; i < _world.Count; i++) _sortBuffer.Add((_world[i], i));
        _sortBuffer.Sort(static (a, b) => a.Item.SortingOrder != b.Item.SortingOrder
            ? a.Item.SortingOrder.CompareTo(b.Item.SortingOrder)
            : a.Index.CompareTo(b.Index));
        _world.Clear();
        foreach (var (item, _) in _sortBuffer) _world.Add(item);

        Canvas.CollectActive(_canvases);
        foreach (var canvas in _canvases)
        {
            _elements.Clear();
            UIElements.Collect(canvas, _elements);
            foreach (var e in _elements)
            {
                var color = e.Graphic switch
                {
                    Image img => img.Color * (img.GameObject.GetComponent<Button>()?.CurrentTint ?? Color.White),
                    Text txt => txt.Color,
                    _ => Color.White,
                };
                _ui.Add(new UIItem(e, color with { A = color.A * e.Alpha }));
            }
        }
    }

    private void WalkWorld(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        // A canvas nested in the world draws with the UI, not here.
        if (go.GetComponent<Canvas>() != null) return;
        var behaviours = go.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.Enabled || b.IsDestroyed) continue;
            if (b is SpriteRenderer sr && sr.Sprite != null && sr.Color.A > 0)
            {
                var s = t.LossyScale;
                var p = t.Position;
                _world.Add(new WorldItem(WorldItemKind.Sprite, sr.SortingOrder, new Vector2(p.X, p.Y), t.RotationZ,
                    sr.Size * new Vector2(s.X, s.Y), sr.Color, sr.Sprite, null, 0, Color.Clear));
            }
            else if (b is ParticleSystem ps && ps.Sprite != null)
            {
                var particles = ps.Particles;
                for (var k = 0; k < particles.Count; k++)
                {
                    var q = particles[k];
                    if (q.Color.A <= 0 || q.Size <= 0) continue;
                    _world.Add(new WorldItem(WorldItemKind.Particle, ps.SortingOrder, new Vector2(q.Position.X, q.Position.Y), q.Rotation,
                        new Vector2(q.Size, q.Size), q.Color, ps.Sprite, null, 0, Color.Clear));
                }
            }
            else if (b is WorldText wt && wt.Text.Length > 0 && wt.Color.A > 0)
            {
                var s = t.LossyScale;
                var p = t.Position;
                _world.Add(new WorldItem(WorldItemKind.Text, wt.SortingOrder, new Vector2(p.X, p.Y), t.RotationZ,
                    new Vector2(s.X, s.Y), wt.Color, null, wt.Text, wt.FontSize * s.Y, wt.Outline));
            }
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) WalkWorld(children[i]);
    }
}
