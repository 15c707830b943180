using System.Numerics;

namespace Tessera.Game.Boosters;

/// <summary>
/// The bomb booster's fireball: where the bomb goes off, a blast picture swells over the 3 × 3 cells
/// it clears and fades, under the shards of the explosion effect.
/// </summary>
public sealed class BombBlast : Behaviour
{
    public SpriteRenderer? picture;
    /// <summary>Seconds the fireball takes to swell and fade.</summary>
    public float duration = 0.45f;
    /// <summary>Largest side of the picture, world units (a little more than three cells).</summary>
    public float size = 4.2f;

    public void Play(Vector3 position)
    {
        if (picture == null) return;
        Tweens.KillAll(Transform);
        Tweens.KillAll(picture);
        GameObject.SetActive(true);
        Transform.Position = position;
        Transform.LocalScale = new Vector3(0.25f, 0.25f, 1f);
        picture.Color = picture.Color with { A = 1f };
        Transform.TweenScale(1f, duration).SetEase(Ease.OutQuad);
        picture.TweenFade(0f, duration).SetEase(Ease.InQuad).OnComplete(() => GameObject.SetActive(false));
    }
}
