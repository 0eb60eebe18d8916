using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using ITEM = Game.CustomizationItem.CUSTOMIZATION_ITEM_TYPE;

namespace Game;

/// <summary>
/// The outfit of a character model. Its clothes are the children of five containers, one per type;
/// an item is its child position. It wears the saved outfit when it starts, pops a newly chosen item
/// on with an effect and a reaction, and writes the outfit document back.
/// </summary>
public class PlayerDressUp : Behaviour
{
    public const string NO_ITEM_MESSAGE = "PLayerDressUp::EquipNewItem() No item found on character. Possible index error";
    public const string TRIGGER_CLAP = "Clap", TRIGGER_DRESS_UP = "Dressup", TRIGGER_WAVE_ONCE = "WaveOnce";
    /// <summary>Reaction states: a new item during one of them gets no second reaction.</summary>
    public const string STATE_WAVE_ONCE = "kitten_wave_once", STATE_CLAP = "kitten_clap", STATE_DRESS_UP = "kitten_dress_up";

    public Transform? hats_cont;
    public Transform? glasses_cont;
    public Transform? tops_cont;
    public Transform? pants_cont;
    public Transform? shoes_cont;
    public SceneObject? active_hat;
    public SceneObject? active_glass;
    public SceneObject? active_top;
    public SceneObject? active_pant;
    public SceneObject? active_shoes;
    public PlayerController? player_controller;
    public Vector3 effect_position;
    public DressUpData? dress_up_data;
    public bool data_loaded;
    public Skin.CHARACTER_SKIN player_skin;

    // The document the outfit components of one scene share: one component's write never drops what
    // another saved (each holding its own older copy would).
    static DressUpData? sceneCopy;
    static Scene sceneOfCopy;

    protected override void Awake()
    {
        var skin = GetComponent<Skin>();
        if (skin != null) player_skin = skin.m_skin;
    }

    protected override void Start()
    {
        player_controller = GetComponent<PlayerController>();
        LoadData();
    }

    public DressUpData GetData()
    {
        LoadData();
        return dress_up_data!;
    }

    /// <summary>Forgets the shared document (after the saved data is reset); the next load reads the store.</summary>
    public static void DropSharedData() => sceneCopy = null;

    void LoadData()
    {
        if (data_loaded) return;
        var scene = SceneManager.GetActiveScene();
        if (sceneCopy == null || sceneOfCopy != scene)
        {
            sceneCopy = SavedDocument.Read<DressUpData>(DressUpData.SAVE_KEY);
            sceneOfCopy = scene;
        }
        FindAndSelectDefaultItems();
        if (sceneCopy == null)
        {
            sceneCopy = new DressUpData();
            dress_up_data = sceneCopy;
            AddDefaultsToList();
        }
        else
        {
            dress_up_data = sceneCopy;
            if (dress_up_data.CheckIfThereIsCurrentData(player_skin))
            {
                if (!CurrentScene.Is(SceneList.SCENE_INDEX.CHARACTER_SELECTION)) HideAllItems();
                EquiptFromSavedData();
            }
            else AddDefaultsToList();
        }
        data_loaded = true;
    }

    void FindAndSelectDefaultItems()
    {
        active_hat = SelectActiveItem(hats_cont);
        active_glass = SelectActiveItem(glasses_cont);
        active_top = SelectActiveItem(tops_cont);
        active_pant = SelectActiveItem(pants_cont);
        active_shoes = SelectActiveItem(shoes_cont);
    }

    static SceneObject? SelectActiveItem(Transform? cont)
    {
        int i = FindActiveObjectIndex(cont);
        return i < 0 ? null : cont!.GetChild(i).sceneObject;
    }

    /// <summary>The first child shown in the model's arrangement, −1 when none is.</summary>
    public static int FindActiveObjectIndex(Transform? cont)
    {
        if (cont == null) return -1;
        for (int i = 0; i < cont.childCount; i++)
            if (cont.GetChild(i).sceneObject.activeSelf) return i;
        return -1;
    }

    void HideAllItems()
    {
        foreach (var cont in Containers()) HideItemsinCont(cont);
    }

    static void HideItemsinCont(Transform? cont)
    {
        if (cont == null) return;
        for (int i = 0; i < cont.childCount; i++) cont.GetChild(i).sceneObject.SetActive(false);
    }

    Transform?[] Containers() => new[] { hats_cont, glasses_cont, tops_cont, pants_cont, shoes_cont };

    static readonly ITEM[] order = { ITEM.HATS, ITEM.GLASSES, ITEM.TOPS, ITEM.PANTS, ITEM.SHOES };

    void AddDefaultsToList()
    {
        foreach (var type in order) dress_up_data!.AddItem(player_skin, type, FindActiveObjectIndex(Container(type)), 0);
    }

    void EquiptFromSavedData()
    {
        var outfit = dress_up_data!.GetCurrentData(player_skin);
        foreach (var type in order) EquipNewItem(type, outfit.Get(type), false);
    }

    Transform? Container(ITEM type) => type switch
    {
        ITEM.HATS => hats_cont,
        ITEM.GLASSES => glasses_cont,
        ITEM.TOPS => tops_cont,
        ITEM.PANTS => pants_cont,
        ITEM.SHOES => shoes_cont,
        _ => null,
    };

    ref SceneObject? Active(ITEM type)
    {
        switch (type)
        {
            case ITEM.HATS: return ref active_hat;
            case ITEM.GLASSES: return ref active_glass;
            case ITEM.TOPS: return ref active_top;
            case ITEM.PANTS: return ref active_pant;
            default: return ref active_shoes;
        }
    }

    void EquipNewItem(ITEM type, int index, bool animate) => EquipNewItem(ref Active(type), Container(type), index, animate);

    /// <summary>Shows child <paramref name="index"/> of the container in place of the active item; animated, with the effect, a reaction and a write.</summary>
    public void EquipNewItem(ref SceneObject? active, Transform? cont, int index, bool animate)
    {
        if (active != null) active.SetActive(false);
        if (cont == null || index < 0 || index >= cont.childCount)
        {
            Log.Warning(NO_ITEM_MESSAGE);
            return;
        }
        var item = cont.GetChild(index).sceneObject;
        active = item;
        item.SetActive(true);
        if (!animate || item.GetComponent<DressUpAnimation>() != null) return;

        var screen = DressUpManager.itself;
        item.AddComponent<DressUpAnimation>().Init(screen != null && screen.animation_curve != null ? screen.animation_curve : DressUpManager.DefaultPopCurve);
        if (screen != null && screen.item_effect != null) Instantiate(screen.item_effect, effect_position, Quaternion.Identity);
        React();
        SaveData();
    }

    /// <summary>A clap, a dress-up twirl or a wave, unless one is playing.</summary>
    void React()
    {
        var animator = GetComponent<Animator>();
        if (animator == null || !animator.isInitialized) return;
        var state = animator.GetCurrentAnimatorStateInfo(0);
        if (state.IsName(STATE_WAVE_ONCE) || state.IsName(STATE_CLAP) || state.IsName(STATE_DRESS_UP)) return;
        float r = Rng.value;
        animator.SetTrigger(r <= 0.33f ? TRIGGER_CLAP : r <= 0.66f ? TRIGGER_DRESS_UP : TRIGGER_WAVE_ONCE);
    }

    /// <summary>Records and equips a newly chosen item with the full effect.</summary>
    public void SelectItem(ITEM type, int index, int cost)
    {
        if (!DressUpData.IsClothing(type)) return;
        GetData().AddItem(player_skin, type, index, cost);
        effect_position = transform.position + Vector3.UnitY * EffectHeight(type);
        EquipNewItem(type, index, true);
    }

    static float EffectHeight(ITEM type) => type switch
    {
        ITEM.GLASSES => 0.8f,
        ITEM.HATS => 1.0f,
        ITEM.TOPS => 0.5f,
        ITEM.PANTS => 0.2f,
        _ => 0.1f,
    };

    /// <summary>The grid icon of item <paramref name="index"/> of that type; none past the items or for a type that is not clothing.</summary>
    public Sprite? GetItemSprite(ITEM type, int index)
    {
        var cont = Container(type);
        if (cont == null || index < 0 || index >= cont.childCount) return null;
        var item = cont.GetChild(index).GetComponent<DressUpPlayerItem>();
        return item != null ? item.item_sprite : null;
    }

    void SaveData()
    {
        if (dress_up_data != null) SavedDocument.Write(DressUpData.SAVE_KEY, dress_up_data);
    }

    internal static void ResetStatics() => sceneCopy = null;
}
