using System.Numerics;

namespace Engine.UI;

/// <summary>One graphic under a screen point.</summary>
public struct RaycastResult
{
    public SceneObject? sceneObject;
    public Graphic? graphic;
    public Canvas? canvas;
    /// <summary>Sorting order of the canvas the graphic is drawn with.</summary>
    public int sortingOrder;
    /// <summary>Draw position within its canvas: higher is drawn later, on top.</summary>
    public int depth;
    /// <summary>Screen point that was tested.</summary>
    public Vector2 screenPosition;
    /// <summary>Where the ray met the graphic, in world space.</summary>
    public Vector3 worldPosition;
    public float distance;

    public readonly bool isValid => sceneObject != null;

    public override readonly string ToString() => sceneObject == null ? "(none)" : sceneObject.name;
}
