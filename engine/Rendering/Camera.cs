using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Looks along its transform's +Z. Perspective (vertical <see cref="fieldOfView"/> in degrees) or
/// orthographic (<see cref="orthographicSize"/> = half the view height). Orthographic near and far
/// planes may be negative (a near plane of −40 draws what stands up to 40 units behind the camera).
/// Screen points are pixels from the bottom-left of the camera's target; z is the distance along the
/// camera's forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    public bool orthographic;
    public float orthographicSize = 5f;
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = Color.Hex("8ED6F5");
    /// <summary>Layers drawn: bit n set draws objects on layer n.</summary>
    public int cullingMask = -1;
    /// <summary>Cameras draw from the lowest depth to the highest.</summary>
    public float depth;
    /// <summary>Viewport in normalised target coordinates.</summary>
    public Rect rect = new(0, 0, 1, 1);
    public RenderTexture? targetTexture;
    public DepthTextureMode depthTextureMode;
    float? _aspect;

    /// <summary>The first enabled camera tagged "MainCamera", or none.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in RenderRegistry.cameras)
                if (c.isActiveAndEnabled && c.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    public static Camera[] allCameras => RenderRegistry.cameras.Where(c => c.isActiveAndEnabled).ToArray();
    public static int allCamerasCount => RenderRegistry.cameras.Count(c => c.isActiveAndEnabled);

    internal override void EngineEnable() { RenderRegistry.Add(RenderRegistry.cameras, this); base.EngineEnable(); }
    internal override void EngineDisable() { RenderRegistry.Remove(RenderRegistry.cameras, this); base.EngineDisable(); }

    /// <summary>Pixel size of what the camera draws into (its render texture or the window).</summary>
    public Vector2 targetSize => targetTexture != null ? new(targetTexture.width, targetTexture.height) : new(Screen.width, Screen.height);

    public Rect pixelRect
    {
        get
        {
            var t = targetSize;
            float x0 = Math.Clamp(rect.xMin, 0f, 1f), y0 = Math.Clamp(rect.yMin, 0f, 1f);
            float x1 = Math.Clamp(rect.xMax, 0f, 1f), y1 = Math.Clamp(rect.yMax, 0f, 1f);
            return Rect.MinMaxRect(x0 * t.X, y0 * t.Y, x1 * t.X, y1 * t.Y);
        }
        set
        {
            var t = targetSize;
            rect = new Rect(value.x / t.X, value.y / t.Y, value.width / t.X, value.height / t.Y);
        }
    }

    public int pixelWidth => (int)pixelRect.width;
    public int pixelHeight => (int)pixelRect.height;

    /// <summary>Width over height of the viewport unless set explicitly.</summary>
    public float aspect
    {
        get
        {
            if (_aspect.HasValue) return _aspect.Value;
            var r = pixelRect;
            return r.height > 0 ? r.width / r.height : 1f;
        }
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>World to camera space: camera at the origin looking along +Z, Y up (left-handed, no scale).</summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-transform.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(transform.rotation));

    public Matrix4x4 cameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);

    /// <summary>
    /// Camera space to clip space (row vectors, as System.Numerics multiplies), depth −1 at the near
    /// plane and +1 at the far plane.
    /// </summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            var (n, f) = ClipPlanes();
            float a = aspect;
            if (orthographic)
            {
                float s = Math.Max(orthographicSize, 1e-5f);
                return new Matrix4x4(
                    1f / (s * a), 0, 0, 0,
                    0, 1f / s, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float t = 1f / MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * MathF.PI / 360f);
            return new Matrix4x4(
                t / a, 0, 0, 0,
                0, t, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    /// <summary>The clip planes as drawn: a perspective near plane stays in front of the eye.</summary>
    internal (float near, float far) ClipPlanes()
    {
        float n = nearClipPlane, f = farClipPlane;
        if (!orthographic) n = Math.Max(n, 0.01f);
        if (f - n < 1e-4f) f = n + 1e-4f;
        return (n, f);
    }

    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        var r = pixelRect;
        return new Vector3(r.x + v.X * r.width, r.y + v.Y * r.height, v.Z);
    }

    /// <summary>Viewport coordinates 0..1 across the camera's rectangle; z is the distance along forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var cam = Vector3.Transform(position, worldToCameraMatrix);
        Vector2 ndc;
        if (orthographic)
        {
            float s = Math.Max(orthographicSize, 1e-5f);
            ndc = new Vector2(cam.X / (s * aspect), cam.Y / s);
        }
        else
        {
            float t = MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * MathF.PI / 360f);
            float z = MathF.Abs(cam.Z) < 1e-12f ? 1e-12f : cam.Z;
            ndc = new Vector2(cam.X / (z * t * aspect), cam.Y / (z * t));
        }
        return new Vector3((ndc.X + 1f) * 0.5f, (ndc.Y + 1f) * 0.5f, cam.Z);
    }

    /// <summary>The world point at screen (x, y) and distance z along forward.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        float nx = position.X * 2f - 1f, ny = position.Y * 2f - 1f, z = position.Z;
        Vector3 cam;
        if (orthographic)
        {
            float s = Math.Max(orthographicSize, 1e-5f);
            cam = new Vector3(nx * s * aspect, ny * s, z);
        }
        else
        {
            float t = MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * MathF.PI / 360f);
            cam = new Vector3(nx * z * t * aspect, ny * z * t, z);
        }
        return Vector3.Transform(cam, cameraToWorldMatrix);
    }

    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3(r.width > 0 ? (position.X - r.x) / r.width : 0f, r.height > 0 ? (position.Y - r.y) / r.height : 0f, position.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3(r.x + position.X * r.width, r.y + position.Y * r.height, position.Z);
    }

    /// <summary>
    /// Ray from the near plane through a screen point: along forward for orthographic cameras (starting
    /// behind the camera when the near plane is negative), from the eye outward for perspective ones.
    /// </summary>
    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    public Ray ScreenPointToRay(Vector2 position) => ScreenPointToRay(new Vector3(position, 0f));

    public Ray ViewportPointToRay(Vector3 position)
    {
        var (n, _) = ClipPlanes();
        var origin = ViewportToWorldPoint(new Vector3(position.X, position.Y, n));
        var dir = orthographic ? transform.forward : origin - transform.position;
        return new Ray(origin, dir);
    }

    /// <summary>Draws this camera now into its target; nothing happens without a graphics backend.</summary>
    public void Render()
    {
        var d = Graphics.device;
        if (d != null) d.RenderCamera(this);
    }

    /// <summary>Whether objects on <paramref name="layer"/> are drawn by this camera.</summary>
    public bool DrawsLayer(int layer) => (cullingMask & (1 << (layer & 31))) != 0;
}
