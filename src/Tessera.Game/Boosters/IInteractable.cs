using System.Numerics;

namespace Tessera.Game.Boosters;

/// <summary>Something the finger can pick up and move on the play screen.</summary>
public interface IInteractable
{
    /// <summary>Whether a touch at <paramref name="point"/> (world units) takes hold of it.</summary>
    bool ContainsPosition(Vector3 point);

    /// <summary>Draws it at <paramref name="point"/>.</summary>
    void SetPivotPosition(Vector3 point);

    /// <summary>Makes <paramref name="point"/> its resting position.</summary>
    void SetOriginalPosition(Vector3 point);
}
