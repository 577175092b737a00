using System.Numerics;

namespace Deepdrill.Engine.UI;

/// <summary>Conversions between screen pixels and interface rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of <paramref name="rect"/>'s local plane under a screen point (pixels from the
    /// bottom-left). For a world-space canvas the ray through the pixel meets the rectangle's plane;
    /// false when it does not (parallel, behind the camera, no camera).
    /// </summary>
    public static bool ScreenPointToLocalPoint(RectTransform rect, Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        rect.ForceUpdate();
        var canvas = rect.RootCanvas;
        Vector3 world;
        if (canvas == null || canvas.RenderMode == CanvasRenderMode.ScreenSpace)
        {
            world = new Vector3(screenPoint, 0f);
        }
        else
        {
            if (canvas.ViewCamera is not { } camera) return false;
            var ray = camera.ScreenPointToRay(new Vector3(screenPoint, 0f));
            var m = rect.LocalToWorldMatrix;
            var origin = m.Translation;
            var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m));
            float denom = Vector3.Dot(normal, ray.Direction);
            if (MathF.Abs(denom) < 1e-6f) return false;
            float d = Vector3.Dot(origin - ray.Origin, normal) / denom;
            if (d < 0f) return false;
            world = ray.GetPoint(d);
        }
        var p = rect.InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>True when the screen point lies inside the rectangle as it is drawn.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
        => ScreenPointToLocalPoint(rect, screenPoint, out var local) && rect.Rect.Contains(local);
}
