using System.Numerics;

namespace Tessera.Game.Common;

public static partial class GUtils
{
    /// <summary>
    /// A world position as a point in the local space of the UI rectangle <paramref name="thiz"/>
    /// (canvas pixels from its pivot). The point is projected with <paramref name="worldCamera"/> (the
    /// main camera when null); the canvas is screen-space, so <paramref name="canvasCamera"/> is not
    /// needed and only kept for callers that pass one. <paramref name="success"/> is false (and the
    /// result zero) when there is no camera, no screen or no rectangle.
    /// </summary>
    public static Vector2 WorldToCanvasPoint(RectTransform? thiz, Vector3 worldPosition, Camera? worldCamera, out bool success,
        Camera? canvasCamera = null)
    {
        _ = canvasCamera;
        success = false;
        var cam = worldCamera ?? Camera.Main;
        if (thiz == null || cam == null || UIScreen.IsEmpty) return Vector2.Zero;
        // Camera and UI share one screen space (pixels, origin bottom-left), so the projection is direct.
        var local = thiz.ScreenPointToLocal(cam.WorldToScreenPoint(worldPosition));
        if (local == null) return Vector2.Zero;
        success = true;
        return local.Value;
    }

    /// <summary>Sets the alpha of a sprite's colour (0 … 1), keeping red, green and blue.</summary>
    public static void SetSpriteOpacity(SpriteRenderer? target, float opacity)
    {
        if (target != null) target.Color = target.Color.WithAlpha(opacity);
    }

    /// <summary>Sets the alpha of a UI text's colour.</summary>
    public static void SetTextOpacity(Text? target, float opacity)
    {
        if (target != null) target.Color = target.Color.WithAlpha(opacity);
    }

    /// <summary>Sets the alpha of a world text's colour.</summary>
    public static void SetTextOpacity(WorldText? target, float opacity)
    {
        if (target != null) target.Color = target.Color.WithAlpha(opacity);
    }

    /// <summary>Sets the alpha of a UI image's colour.</summary>
    public static void SetImageOpacity(Image? target, float opacity)
    {
        if (target != null) target.Color = target.Color.WithAlpha(opacity);
    }

    /// <summary>Sets the world z rotation in degrees.</summary>
    public static void SetRotation(Transform transform, float rotation) => transform.RotationZ = rotation;

    /// <summary>The world z rotation in degrees.</summary>
    public static float GetRotation(Transform transform) => transform.RotationZ;

    /// <summary>Sets the z rotation relative to the parent, in degrees.</summary>
    public static void SetLocalRotation(Transform transform, float rotation) => transform.LocalRotationZ = rotation;

    /// <summary>The z rotation relative to the parent, in degrees.</summary>
    public static float GetLocalRotation(Transform transform) => transform.LocalRotationZ;
}
