using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>The resource HUD. Only what the shell and the loot call so far.</summary>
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

    /// <summary>Adds a positive count to the inventory and takes a negative one away (the HUD's counters come with the resource display).</summary>
    public static void RefreshLoot(RESOURCE_TYPE type, int countToRefresh)
    {
        if (countToRefresh > 0) Inventory.AddItem(type, countToRefresh);
        else Inventory.RemoveItem(type, countToRefresh);
    }

    /// <summary>
    /// Takes a collected piece: for now the inventory is credited at once and the piece removed (the
    /// flight to the HUD comes with the resource display).
    /// </summary>
    public static void AddResourceToUI(Transform piece, Engine.Animation.Animator? animator, RESOURCE_TYPE type, int count)
    {
        Inventory.AddItem(type, count);
        if (piece != null) Destroy(piece.sceneObject);
    }
}

/// <summary>A held amount of one resource (the sprite is for the HUD and is not saved).</summary>
[Serializable]
public class Resource
{
    public ResourceSystem.RESOURCE_TYPE resourceType;
    public int resourceCount;
    public Sprite? sprite;
}
