using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Shows a 3D object inside the UI: a camera of its own films the object into a render texture
/// that a raw image displays. <see cref="Show"/> sets it all up; removing the component (or its
/// object) frees the camera and the texture.
/// </summary>
public sealed class UIModelView : Behaviour
{
    public RawImage? image;
    public SceneObject? model;
    public Camera? viewCamera;
    public RenderTexture? texture;
    /// <summary>Extra room around the object, as a factor of its size.</summary>
    public float margin = 1.15f;

    /// <summary>
    /// Films <paramref name="model"/> from the front (along its forward axis) into a texture of
    /// <paramref name="width"/> × <paramref name="height"/> pixels shown by <paramref name="image"/>.
    /// With <paramref name="layer"/> set (0..31) the object is moved to that layer and the camera
    /// draws nothing else; the world's cameras should leave that layer out.
    /// </summary>
    public static UIModelView Show(RawImage image, SceneObject model, int width = 256, int height = 256, int layer = -1)
    {
        if (image == null) throw new ArgumentNullException(nameof(image));
        if (model == null) throw new ArgumentNullException(nameof(model));
        var view = image.sceneObject.GetComponent<UIModelView>();
        if (view == null) view = image.sceneObject.AddComponent<UIModelView>();
        view!.Release();
        view.image = image;
        view.model = model;
        view.texture = new RenderTexture(Math.Max(1, width), Math.Max(1, height), 16) { name = "UI model " + model.name };
        view.texture.Create();
        var camObj = new SceneObject("UI Model Camera");
        var cam = camObj.AddComponent<Camera>()!;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.clear;
        cam.fieldOfView = 30f;
        cam.targetTexture = view.texture;
        if (layer is >= 0 and <= 31)
        {
            SetLayer(model.transform, layer);
            cam.cullingMask = 1 << layer;
        }
        view.viewCamera = cam;
        image.texture = view.texture;
        view.Frame();
        return view;
    }

    /// <summary>Places the camera so the whole object fits the view (call again after the object moves).</summary>
    public void Frame()
    {
        if (viewCamera == null || model == null) return;
        var b = BoundsOf(model!);
        float radius = Math.Max(0.01f, b.extents.Length());
        float half = viewCamera!.fieldOfView * 0.5f * MathF.PI / 180f;
        float distance = radius * margin / MathF.Sin(half);
        var forward = model.transform.forward;
        var ct = viewCamera.transform;
        ct.position = b.center + forward * distance;
        ct.LookAt(b.center);
        viewCamera.nearClipPlane = Math.Max(0.01f, distance - radius * 2);
        viewCamera.farClipPlane = distance + radius * 2;
    }

    private static Bounds BoundsOf(SceneObject obj)
    {
        var renderers = obj.GetComponentsInChildren<Renderer>();
        if (renderers.Length == 0) return new Bounds(obj.transform.position, Vector3.One);
        var b = renderers[0].bounds;
        for (int i = 1; i < renderers.Length; i++) b.Encapsulate(renderers[i].bounds);
        return b;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.sceneObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    private void Release()
    {
        if (viewCamera != null) Destroy(viewCamera!.sceneObject);
        viewCamera = null;
        if (texture is not null) texture.Release();
        texture = null;
    }

    protected override void OnDestroy()
    {
        if (image != null && ReferenceEquals(image!.texture, texture)) image.texture = null;
        Release();
    }
}
