using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The see-through set-up every camera rig carries: the main camera leaves out "TransparentFX"; a
/// second camera at its pose draws only that layer into a texture cleared to transparent; a canvas
/// above the world and below the HUD shows the texture full-screen, through the mask material, or
/// plainly in the building view.
/// </summary>
public static class SeeThroughContent
{
    public const string CAMERA_NAME = "TransparentFXCamera";
    public const string CANVAS_NAME = "TransparentFXCanvas";
    public const string MASKED_IMAGE = "MaskedBuildings";
    public const string PLAIN_IMAGE = "RawImageInCanvas";
    /// <summary>Above the world, below the HUD (<see cref="HudContent.CANVAS_ORDER"/>).</summary>
    public const int CANVAS_ORDER = 1;

    public static TransparentFXCamera AddTo(PlayerCameraController rig, Camera main)
    {
        int layer = LayerMask.NameToLayer(TransparentFXCamera.LAYER);
        main.cullingMask &= ~(1 << layer);

        var o = new SceneObject(CAMERA_NAME);
        // Built asleep, so it wakes with its images set also when made outside a scene's builder.
        o.SetActive(false);
        o.transform.SetParent(rig.transform, false);
        o.transform.localPosition = main.transform.localPosition;
        o.transform.localRotation = main.transform.localRotation;
        var camera = o.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = main.orthographicSize;
        camera.nearClipPlane = main.nearClipPlane;
        camera.farClipPlane = main.farClipPlane;
        camera.cullingMask = 1 << layer;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0, 0, 0, 0);
        camera.depth = main.depth + 1;
        // Off until something is masked.
        camera.enabled = false;

        var canvasObject = new SceneObject(CANVAS_NAME, typeof(RectTransform));
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = CANVAS_ORDER;
        var masked = FullScreenImage(MASKED_IMAGE, canvasObject.transform);
        masked.material = new Material(Shader.SeeThroughMask) { name = "SeeThroughMask" };
        masked.material.SetFloat(TransparentFXCamera.ALPHA_PROPERTY, 1f);
        masked.sceneObject.SetActive(false);
        var plain = FullScreenImage(PLAIN_IMAGE, canvasObject.transform);
        plain.enabled = false;

        var see = o.AddComponent<TransparentFXCamera>();
        see.m_maskedBuildingsImage = masked;
        see.m_RawImageInCanvas = plain;
        see.m_transparentObjectCanvas = canvasObject;
        rig.m_transparentFXCamera = camera;
        o.SetActive(true);
        return see;
    }

    static RawImage FullScreenImage(string name, Transform canvas)
    {
        var rt = UIFactory.Fill(UIFactory.CreateRect(name, canvas));
        var image = rt.sceneObject.AddComponent<RawImage>();
        // The world under it still takes the taps.
        image.raycastTarget = false;
        return image;
    }
}
