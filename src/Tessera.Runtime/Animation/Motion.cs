namespace Tessera.Runtime.Animation;

/// <summary>
/// The player's wish for reduced motion, honoured by the engine's effects: particle systems emit
/// nothing and camera shakes do not move the camera. Game effects read it too.
/// </summary>
public static class Motion
{
    public static bool Reduced { get; set; }
}
