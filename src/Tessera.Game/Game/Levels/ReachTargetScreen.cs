using Component;
using Game;
using Tessera.Runtime.Scene;
using Tessera.Runtime.Templates;

namespace Popup;

/// <summary>A screen part that lists a level's targets as reached, with confetti (for a celebration between levels).</summary>
public sealed class ReachTargetScreen : Behaviour
{
    public ObjectTemplate? _targetTemplate;
    public Transform? _container;
    public Game.UI.UiParticleEffect? _confetti;
    private readonly List<LevelTargetItem> _views = new();

    public IReadOnlyList<LevelTargetItem> Views => _views;

    /// <summary>One reached target view per target of the level, then the confetti.</summary>
    public void SetLevel(Level level)
    {
        foreach (var v in _views) if (v.Alive()) GameObject.Destroy(v.GameObject);
        _views.Clear();
        foreach (var t in level.Targets ?? [])
        {
            if (t == null) continue;
            var view = _targetTemplate?.Instantiate(_container)?.GetComponent<LevelTargetItem>();
            if (view == null) continue;
            view._canUpdateBalance = false;
            view.SetItem(t);
            view.SetCollected(t.Amount);
            _views.Add(view);
        }
        _confetti?.Play();
    }
}
