using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>The resource HUD. Only what the shell calls so far.</summary>
public class ResourceSystem : Behaviour
{
    public enum RESOURCE_TYPE { WOOD = 0, STONE = 1, COIN = 2, LIVE = 3 }

    public static ResourceSystem? itself;

    /// <summary>The HUD's own x scale, read when it is set up (the camera scales the HUD with its zoom).</summary>
    public float canvasScale = 1f;

    public void Init()
    {
        itself = this;
        canvasScale = transform.localScale.X;
    }

    public void SetResourceUIActive(bool state) { }
}

/// <summary>A held amount of one resource (the sprite is for the HUD and is not saved).</summary>
[Serializable]
public class Resource
{
    public ResourceSystem.RESOURCE_TYPE resourceType;
    public int resourceCount;
    public Sprite? sprite;
}
