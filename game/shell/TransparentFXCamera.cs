using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The see-through camera beside the main camera: it draws only the "TransparentFX" layer into a
/// screen-sized render texture, which a full-screen image blends over the scene through the mask
/// material, fading to <see cref="TARGET_TRANSPARENCY"/> while buildings are listed and back to opaque
/// after. In the building view a second, unmasked image shows the same texture.
/// </summary>
public class TransparentFXCamera : Behaviour
{
    public const float TARGET_TRANSPARENCY = 0.425f;
    /// <summary>Alpha change per second.</summary>
    public const float MULTIPLY_TRANSITION = 2f;
    public const string ALPHA_PROPERTY = "_Alpha";
    public const string LAYER = "TransparentFX";
    /// <summary>Where objects go when they stop being see-through for the player.</summary>
    public const string RESTORED_LAYER = "Ignore Raycast";

    /// <summary>The building view is open.</summary>
    public static bool buildingMode { get; set; }
    public static TransparentFXCamera? itself;

    public RawImage? m_RawImageInCanvas;
    public RawImage? m_maskedBuildingsImage;
    public SceneObject? m_transparentObjectCanvas;

    public List<SceneObject> m_transparentObjects = new();
    public Material? m_maskMaterial;
    /// <summary>The masked image's alpha (within 0.425..1 once the fade has run).</summary>
    public float transparencyDeltaTime;
    /// <summary>Fading towards <see cref="TARGET_TRANSPARENCY"/> (true) or towards opaque.</summary>
    public bool transparencyEnabled;
    public Vector2 m_lastScreenSize;
    public bool maskEnabled;
    public Camera? m_camera;

    /// <summary>The texture the camera draws into (kept so the one it replaces can be released).</summary>
    public RenderTexture? renderTexture { get; private set; }

    protected override void Awake()
    {
        itself = this;
        m_camera = GetComponent<Camera>();
        m_transparentObjects = new List<SceneObject>();
        if (m_maskedBuildingsImage != null) m_maskMaterial = m_maskedBuildingsImage.material;
        SetRenderTexture();
    }

    protected override void OnDestroy()
    {
        if (itself == this) itself = null;
        if (renderTexture != null) renderTexture.Release();
    }

    protected override void Update()
    {
        if (!maskEnabled || buildingMode) return;

        var screen = new Vector2(Screen.width, Screen.height);
        if ((m_lastScreenSize - screen).LengthSquared() >= 1e-10f) SetRenderTexture();

        float step = MULTIPLY_TRANSITION * Time.deltaTime;
        if (transparencyEnabled) transparencyDeltaTime = Math.Clamp(transparencyDeltaTime - step, TARGET_TRANSPARENCY, 1f);
        else
        {
            transparencyDeltaTime = Math.Clamp(transparencyDeltaTime + step, TARGET_TRANSPARENCY, 1f);
            if (transparencyDeltaTime == 1f) DisableMask();
        }
        if (m_maskMaterial != null) m_maskMaterial.SetFloat(ALPHA_PROPERTY, transparencyDeltaTime);
    }

    /// <summary>Lists an object whose renderers went onto the see-through layer and shows the mask.</summary>
    public static void AddMaskedBuildings(SceneObject building)
    {
        if (buildingMode) return;
        var me = Instance();
        if (me == null || me.m_transparentObjects.Contains(building)) return;
        me.m_transparentObjects.Add(building);
        // Also while fading out: a building masked then (the player walked from one building behind
        // the next) would otherwise be switched off with the camera at the end of the fade.
        if (!me.maskEnabled || !me.transparencyEnabled) SetMaskedImageActive(true);
    }

    /// <summary>Unlists an object; the last one out starts the fade back to opaque.</summary>
    public static void RemoveMaskedBuilding(SceneObject building)
    {
        if (buildingMode) return;
        var me = Instance();
        if (me == null || !me.m_transparentObjects.Remove(building)) return;
        if (me.m_transparentObjects.Count == 0) SetMaskedImageActive(false);
    }

    /// <summary>true: the masked image and the camera come on and the fade-in starts; false: the fade-out starts.</summary>
    public static void SetMaskedImageActive(bool state)
    {
        var me = Instance();
        if (me == null) return;
        if (!state)
        {
            me.transparencyEnabled = false;
            return;
        }
        me.maskEnabled = true;
        if (me.m_RawImageInCanvas != null) me.m_RawImageInCanvas.enabled = false;
        if (me.m_maskedBuildingsImage != null) me.m_maskedBuildingsImage.sceneObject.SetActive(true);
        if (me.m_camera != null) me.m_camera.enabled = true;
        if (me.m_transparentObjectCanvas != null) me.m_transparentObjectCanvas.SetActive(true);
        me.transparencyEnabled = true;
    }

    /// <summary>The building view opens (true) or closes: it shows the layer through the unmasked image.</summary>
    public static void SetBuildingMode(bool state)
    {
        buildingMode = state;
        var me = itself;
        if (me == null || me.m_maskedBuildingsImage == null || me.m_RawImageInCanvas == null) return;
        me.m_maskedBuildingsImage.enabled = !state;
        me.m_RawImageInCanvas.enabled = state;
        if (!state)
        {
            // The view left the mask off: it comes back for what is still listed, else the camera stops drawing.
            if (me.m_transparentObjects.Count > 0) SetMaskedImageActive(true);
            else me.DisableMask();
            return;
        }
        if (me.m_camera != null) me.m_camera.enabled = true;
        me.maskEnabled = false;
        SetMaskedImageActive(false);
        if (me.m_transparentObjectCanvas != null) me.m_transparentObjectCanvas.SetActive(true);
        me.m_RawImageInCanvas.enabled = true;
    }

    /// <summary>The canvas of both images (photo mode hides it).</summary>
    public static SceneObject? ReturnTransparentFXCanvas() => itself != null ? itself.m_transparentObjectCanvas : null;

    /// <summary>The fade-out has ended: the camera goes off and every listed object back to <see cref="RESTORED_LAYER"/>.</summary>
    public void DisableMask()
    {
        if (m_camera != null) m_camera.enabled = false;
        if (m_maskedBuildingsImage != null) m_maskedBuildingsImage.sceneObject.SetActive(false);
        maskEnabled = false;
        int layer = LayerMask.NameToLayer(RESTORED_LAYER);
        foreach (var listed in m_transparentObjects)
            if (listed != null) CharacterMask.SetLayer(listed, layer);
        m_transparentObjects.Clear();
    }

    /// <summary>
    /// Draws into a new texture of the screen's size (16-bit depth, 32-bit colour) shown by both
    /// images, and releases the one it replaces. A zero-size screen (a minimised window) keeps the current one.
    /// </summary>
    public void SetRenderTexture()
    {
        int w = Screen.width, h = Screen.height;
        if (w <= 0 || h <= 0) return;
        m_lastScreenSize = new Vector2(w, h);
        var old = renderTexture;
        var made = new RenderTexture(w, h, 16, RenderTextureFormat.ARGB32) { name = "TransparentFX" };
        made.Create();
        renderTexture = made;
        if (m_camera != null) m_camera.targetTexture = made;
        if (m_RawImageInCanvas != null) m_RawImageInCanvas.texture = made;
        if (m_maskedBuildingsImage != null) m_maskedBuildingsImage.texture = made;
        if (old != null) old.Release();
    }

    /// <summary>The registered instance, else the scene's one (woken if its object is inactive), else none.</summary>
    static TransparentFXCamera? Instance()
    {
        if (itself != null) return itself;
        var found = FindObjectOfType<TransparentFXCamera>(includeInactive: true);
        if (found == null) return null;
        if (!found.sceneObject.activeInHierarchy) found.sceneObject.SetActive(true);
        return itself != null ? itself : found;
    }

    internal static void ResetStatics()
    {
        itself = null;
        buildingMode = false;
    }
}
