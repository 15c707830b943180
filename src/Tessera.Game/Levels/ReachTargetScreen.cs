namespace Tessera.Game.Levels;

/// <summary>A screen part that lists a level's targets as reached, with confetti (for a celebration between levels).</summary>
public sealed class ReachTargetScreen : Behaviour
{
    public ObjectTemplate? TargetTemplate;
    public Transform? Container;
    public UiParticleEffect? Confetti;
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
            var view = TargetTemplate?.Instantiate(Container)?.GetComponent<LevelTargetItem>();
            if (view == null) continue;
            view.CanUpdateBalance = false;
            view.SetItem(t);
            view.SetCollected(t.Amount);
            _views.Add(view);
        }
        Confetti?.Play();
    }
}
