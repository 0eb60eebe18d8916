using Engine;
using Engine.Animation;
using VexaWORKS;

namespace Game;

/// <summary>
/// A character model. The models are templates under "PlayerSkins/"; the game manager spawns the saved
/// character as the player through <see cref="LoadSkin"/>.
/// </summary>
public class Skin : Behaviour
{
    public enum CHARACTER_SKIN { GINGER = 0, BLUE = 1, DARK = 2, MOONPUFF = 3, BOY = 4, BRISKO = 5, TANSEL = 6, GIRL = 7, ROBOT = 8 }

    public const string SKINS_FOLDER = "PlayerSkins";
    public const string SAVED_CHARACTER_KEY = "CharcaterName";

    public const string FACE_LAYER = "Face";
    public const string BLINK_STATE = "Blink";

    public CHARACTER_SKIN m_skin;

    /// <summary>Blinking starts at a random point, so characters side by side do not blink in step.</summary>
    protected override void Start()
    {
        var animator = GetComponent<Animator>();
        if (animator == null || !animator.isInitialized) return;
        int face = animator.GetLayerIndex(FACE_LAYER);
        if (face >= 0) animator.Play(BLINK_STATE, face, Rng.value);
    }

    /// <summary>
    /// Spawns the model of the wanted skin at its template's pose: the saved character for
    /// (<c>DARK</c>, true), else the named skin. None when no model carries that name.
    /// </summary>
    public static Skin? LoadSkin(CHARACTER_SKIN characterSkin, bool load_saved)
    {
        string wanted = characterSkin == CHARACTER_SKIN.DARK && load_saved
            ? SavedData.GetString(SAVED_CHARACTER_KEY, null) ?? nameof(CHARACTER_SKIN.DARK)
            : characterSkin.ToString();
        foreach (var template in Resources.LoadAll<Skin>(SKINS_FOLDER))
        {
            if (template.m_skin.ToString() != wanted) continue;
            return Instantiate(template, template.transform.position, template.transform.rotation);
        }
        Log.Warning("Skin.LoadSkin: no character model is named \"" + wanted + "\"");
        return null;
    }

    public const string FRIEND_NAME = "A Friend";
    public const string INTERACTION_POSITION = "InteractionPosition";
    public const string SHOOT_TARGET = "ShootTarget";

    /// <summary>
    /// A character model as a friendly town character: no tools or controls, a usable spot that opens
    /// the conversation, a casual <see cref="Character"/> named "A Friend" with a food request. None
    /// when no model carries that skin.
    /// </summary>
    public static SceneObject? LoadNPCFromPlayerSkins(CHARACTER_SKIN characterSkin)
    {
        var skin = LoadSkin(characterSkin, false);
        if (skin == null) return null;
        var o = skin.sceneObject;
        var tools = o.GetComponent<PlayerToolManager>();
        if (tools != null) tools.enabled = false;
        Transform? head = null;
        var controller = o.GetComponent<PlayerController>();
        if (controller != null)
        {
            head = controller.m_head;
            controller.enabled = false;
            // At once, so no search for the scene's player finds it.
            DestroyImmediate(controller);
        }
        InteractableObject? interactable = null;
        var template = Resources.Load<SceneObject>(INTERACTION_POSITION);
        if (template != null)
        {
            var spot = Instantiate(template, o.transform);
            spot.name = INTERACTION_POSITION;
            interactable = spot.GetComponent<InteractableObject>();
        }
        var character = o.AddComponent<Character>();
        character.characterName = FRIEND_NAME;
        character.npcType = Character.NPC_TYPE.CASUAL;
        character.m_head = head;
        o.AddComponent<NPCMiniInteraction>();
        if (interactable != null)
        {
            interactable.Action = new EventList();
            interactable.Action.AddListener(character.Interact);
            interactable.m_objectToHighlight = o.transform;
        }
        var target = o.transform.Find(SHOOT_TARGET);
        if (target != null) target.sceneObject.SetActive(false);
        o.layer = LayerMask.NameToLayer("Interactable");
        return o;
    }

    public CHARACTER_SKIN ReturnSkin() => m_skin;
}
