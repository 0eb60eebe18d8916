using System.Numerics;

namespace Engine.UI;

/// <summary>Conversions between screen pixels (origin bottom-left) and rectangles of any canvas.</summary>
public static class RectTransformUtility
{
    /// <summary>The point of the rectangle's plane under <paramref name="screenPoint"/>, in the rectangle's local space.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform? rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = default;
        if (rect == null) return false;
        rect!.SyncChain();
        var canvas = rect.ProjectingCanvas();
        var ray = canvas == null ? new Ray(new Vector3(screenPoint.X, screenPoint.Y, -1e4f), Vector3.UnitZ) : canvas!.ScreenRay(screenPoint);
        var plane = new Plane(rect.forward, rect.position);
        if (!plane.Raycast(ray, out float enter)) return false;
        var local = rect.InverseTransformPoint(ray.GetPoint(enter));
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>True when <paramref name="screenPoint"/> lies inside the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform? rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect!.rect.Contains(local);

    /// <summary>Screen pixel of a world point as the given canvas shows it.</summary>
    public static Vector2 WorldToScreenPoint(Canvas? canvas, Vector3 world) => canvas == null ? new Vector2(world.X, world.Y) : canvas!.WorldToScreen(world);
}
