using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Game;

/// <summary>
/// One gift box of the box game: a character hides in it, it closes, and a tap opens it to show
/// whether the character asked for is inside. A hidden character is seen only while the lid is up.
/// </summary>
public class ZibGiftBox : Behaviour
{
    public enum BOX_STATE { WAITING = 0, CLOSED = 1, OPEN_TRUE = 2, FLY_UP = 3, FLY_TO = 4, FLY_DOWN = 5 }

    public const string CLOSED_STATE = "box_closed";
    public const string CLOSE_TRIGGER = "close", EMPTY_TRIGGER = "empty", TRUE_TRIGGER = "true", FALSE_TRIGGER = "false";

    public BOX_STATE state;
    public Animator? animator;
    /// <summary>Where a hidden character sits.</summary>
    public Transform? char_pos_transform;
    public Material[] materials = Array.Empty<Material>();
    public MeshRenderer[] mesh_renderers = Array.Empty<MeshRenderer>();
    public Character? character;
    public ZibZib? zib_manager;
    public Vector3 target_position;

    protected override void Start() => state = BOX_STATE.WAITING;

    public void Init(ZibZib manager, int material)
    {
        zib_manager = manager;
        SetMaterial(material);
    }

    public void SetMaterial(int index)
    {
        if (index < 0 || index >= materials.Length) return;
        foreach (var r in mesh_renderers)
            if (r != null) r.sharedMaterial = materials[index];
    }

    public void SetCharacter(Character? c) => character = c;

    public void SetClosed()
    {
        if (animator != null) animator.SetTrigger(CLOSE_TRIGGER);
        state = BOX_STATE.CLOSED;
    }

    public void FlyTo(Vector3 point)
    {
        target_position = point;
        state = BOX_STATE.FLY_UP;
    }

    bool LidShut => animator != null && animator.isInitialized && animator.layerCount > 0 && animator.GetCurrentAnimatorStateInfo(0).IsName(CLOSED_STATE);

    /// <summary>A tap on the box: judged only while it is shut.</summary>
    public void Click()
    {
        var player = GameManager.ReturnPlayerRefrence();
        if (player != null) player.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
        if (state != BOX_STATE.CLOSED || !LidShut || zib_manager == null) return;
        if (character == null)
        {
            SoundEffects.Play(static s => s.zib_empty);
            zib_manager.CheckCharacter(null);
            if (animator != null) animator.SetTrigger(EMPTY_TRIGGER);
            return;
        }
        bool right = zib_manager.CheckCharacter(character);
        SoundEffects.Play(right ? static s => s.zib_correct : static s => s.zib_wrong);
        if (animator != null) animator.SetTrigger(right ? TRUE_TRIGGER : FALSE_TRIGGER);
    }

    protected override void Update()
    {
        if (character == null) return;
        var who = character.sceneObject;
        bool shut = LidShut;
        if (who.activeSelf && shut) who.SetActive(false);
        else if (!who.activeSelf && !shut) who.SetActive(true);
        if (state == BOX_STATE.CLOSED && char_pos_transform != null) character.transform.position = char_pos_transform.position;
    }
}
