using System.Numerics;

namespace Tessera.Game.Boosters;

/// <summary>
/// The bomb booster's piece: rests beside the booster bar while the bomb is out and follows the
/// finger (no offset) while held. Its resting position is its scene position when it starts.
/// </summary>
public sealed class BoostBomb : Behaviour, IInteractable
{
    /// <summary>World units around the resting position that take hold of the bomb.</summary>
    public float touchRadius = 1f;
    public Vector3 originalPos;
    public Vector3 pivotPos;
    public bool isSelect;
    /// <summary>The mark over the cells the held bomb would clear; it goes when the bomb goes.</summary>
    public GameObject? area;
    private bool _started;

    public bool IsSelect
    {
        get => isSelect;
        set => isSelect = value;
    }

    protected override void Awake() => TakeScenePosition();

    protected override void Start() => TakeScenePosition();

    private void TakeScenePosition()
    {
        if (_started) return;
        _started = true;
        originalPos = Transform.Position;
        pivotPos = originalPos;
    }

    public bool ContainsPosition(Vector3 point)
    {
        var d = point - originalPos;
        return d.X * d.X + d.Y * d.Y <= touchRadius * touchRadius;
    }

    public void SetPivotPosition(Vector3 point)
    {
        pivotPos = point;
        Transform.Position = point;
    }

    public void SetOriginalPosition(Vector3 point)
    {
        _started = true;
        originalPos = point;
    }

    /// <summary>Back to the resting position.</summary>
    public void SetOriginalPosition() => SetPivotPosition(originalPos);

    /// <summary>Shows the bomb at its resting place with a small pop, not held.</summary>
    public void Show()
    {
        isSelect = false;
        GameObject.SetActive(true);
        SetOriginalPosition();
        Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        Tweens.KillAll(Transform);
        Transform.TweenScale(1f, 0.18f).SetEase(Ease.OutBack);
    }

    /// <summary>Hides the bomb and lets go of it.</summary>
    public void Hide()
    {
        isSelect = false;
        area?.SetActive(false);
        Tweens.KillAll(Transform);
        Transform.LocalScale = Vector3.One;
        SetOriginalPosition();
        GameObject.SetActive(false);
    }
}
