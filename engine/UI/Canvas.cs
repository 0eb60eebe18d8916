using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything; its world space is the screen in pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed <see cref="Canvas.planeDistance"/> in front of its camera, filling the view, so its elements have world positions.</summary>
    ScreenSpaceCamera,
    /// <summary>A rectangle placed in the world like any object.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a user interface. A root canvas drives its own rectangle (screen size over the
/// scale factor) in the overlay and camera modes; a canvas below another canvas is drawn as
/// part of it. Canvases draw in order of <see cref="sortingOrder"/>: camera and world canvases
/// first, then overlay canvases on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> s_all = new();

    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    /// <summary>The camera of a camera canvas; for a world canvas the camera used to map it to the screen (main camera when unset).</summary>
    public Camera? worldCamera;
    public float planeDistance = 100f;
    public int sortingOrder;
    private float m_scaleFactor = 1f;
    public float referencePixelsPerUnit = 100f;

    /// <summary>Screen pixels per canvas unit (overlay and camera modes).</summary>
    public float scaleFactor
    {
        get => m_scaleFactor;
        set => m_scaleFactor = value > 0 && float.IsFinite(value) ? value : 1f;
    }

    /// <summary>Enabled canvases, in creation order.</summary>
    public static IReadOnlyList<Canvas> allCanvases => s_all;

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>True when no enabled canvas sits above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var c = t.sceneObject.GetComponent<Canvas>();
                if (c != null && c!.enabled) return false;
            }
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var c = t.sceneObject.GetComponent<Canvas>();
                if (c != null && c!.enabled) root = c;
            }
            return root;
        }
    }

    protected override void OnEnable()
    {
        if (!s_all.Contains(this)) s_all.Add(this);
        UIPass.EnsureInstalled();
        UpdateRoot();
    }

    protected override void OnDisable()
    {
        s_all.Remove(this);
        if (transform is RectTransform rt) rt.ReleaseFromCanvas();
    }

    protected override void OnDestroy() => s_all.Remove(this);

    /// <summary>Camera this canvas is seen through, or null for an overlay (or a camera canvas without camera).</summary>
    internal Camera? ViewCamera() => renderMode switch
    {
        RenderMode.ScreenSpaceCamera => worldCamera,
        RenderMode.WorldSpace => worldCamera != null ? worldCamera : Camera.main,
        _ => null,
    };

    /// <summary>True when this (root) canvas's world space is the screen itself.</summary>
    private bool screenIsWorld => renderMode == RenderMode.ScreenSpaceOverlay
        || renderMode == RenderMode.ScreenSpaceCamera && worldCamera == null;

    /// <summary>Screen pixel (origin bottom-left) of a world point drawn by this canvas.</summary>
    public Vector2 WorldToScreen(Vector3 world) => rootCanvas.ProjectAsRoot(world);

    /// <summary>Projection by this canvas taken as the root (the UI pass knows the root already).</summary>
    internal Vector2 ProjectAsRoot(Vector3 world)
    {
        if (screenIsWorld) return new Vector2(world.X, world.Y);
        var cam = ViewCamera();
        if (cam == null) return new Vector2(world.X, world.Y);
        var s = cam!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The ray through a screen point in this canvas's world space (straight into the screen for overlays).</summary>
    public Ray ScreenRay(Vector2 screen)
    {
        var root = rootCanvas;
        var cam = root.screenIsWorld ? null : root.ViewCamera();
        if (cam == null) return new Ray(new Vector3(screen.X, screen.Y, -1e4f), Vector3.UnitZ);
        return cam!.ScreenPointToRay(new Vector3(screen.X, screen.Y, 0));
    }

    /// <summary>Updates the root's placement from the screen, the scaler and the camera.</summary>
    internal void UpdateRoot()
    {
        if (!isRootCanvas || transform is not RectTransform rt) return;
        var scaler = sceneObject.GetComponent<CanvasScaler>();
        if (scaler != null && scaler!.enabled && renderMode != RenderMode.WorldSpace) scaler.Apply(this);
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        var size = new Vector2(w / m_scaleFactor, h / m_scaleFactor);
        switch (renderMode)
        {
            case RenderMode.ScreenSpaceOverlay:
                rt.DriveAsCanvas(size, new Vector3(w / 2, h / 2, 0), Quaternion.Identity, m_scaleFactor);
                break;
            case RenderMode.ScreenSpaceCamera:
                if (worldCamera == null) goto case RenderMode.ScreenSpaceOverlay;
                var cam = worldCamera!;
                var ct = cam.transform;
                float d = planeDistance;
                float viewHeight = cam.orthographic ? cam.orthographicSize * 2 : 2 * d * MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
                rt.DriveAsCanvas(size, ct.position + ct.forward * d, ct.rotation, viewHeight / size.Y);
                break;
            default:
                rt.ReleaseFromCanvas();
                break;
        }
    }

    /// <summary>Brings every canvas's placement and layout up to date (the UI pass does this each frame).</summary>
    public static void ForceUpdateCanvases()
    {
        // A copy, as a layout may add or remove canvases; borrowed so a nested call gets its own.
        var snapshot = s_updating ?? new List<Canvas>();
        s_updating = null;
        snapshot.AddRange(s_all);
        try
        {
            foreach (var c in snapshot)
            {
                if (c == null || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
                c.UpdateRoot();
                if (c.transform is RectTransform rt) LayoutPass.Run(rt);
            }
        }
        finally
        {
            snapshot.Clear();
            s_updating = snapshot;
        }
    }

    private static List<Canvas>? s_updating;

    internal static void ResetAll() => s_all.Clear();
}
