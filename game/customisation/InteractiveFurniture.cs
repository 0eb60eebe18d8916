using Engine.Animation;
using System.Numerics;
using Engine;
using Engine.Audio;

namespace Game;

/// <summary>A piece that opens with a short remark in the dialog box and closes again when the remark is dismissed.</summary>
public class InteractiveFurniture : Behaviour
{
    public enum FURNITURE_STATE { OFF = 0, ON = 1 }

    public const string OPEN_TRIGGER = "open", CLOSE_TRIGGER = "close";
    /// <summary>Where the camera looks from, in world axes from the piece.</summary>
    public static readonly Vector3 cameraOffset = new(0, -1.5f, 4);

    public AudioClip? sound_on, sound_off;
    public FURNITURE_STATE state;
    public string dialog_text = "Hm, good stuff in here!";
    public Animator? animator;
    public SoundEffects? sound_effects;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        sound_effects = CurrentScene.Sounds;
    }

    /// <summary>The interactable's action: opens and says its line; nothing while already open.</summary>
    public void Interact()
    {
        var player = GameManager.ReturnPlayerRefrence();
        if (player == null) return;
        player.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
        if (state != FURNITURE_STATE.OFF) return;
        if (PlayerCameraController.itself != null)
            PlayerCameraController.itself.SetToCinematicCamera(transform.position + cameraOffset, transform.rotation, null, false, 1f);
        var dialog = DialogUI.itself;
        if (dialog != null)
        {
            dialog.SetDialogTexts("", new List<string> { dialog_text });
            dialog.SetDialogUIActive(true, null, EndActivity, null, null, true);
        }
        if (animator != null) animator.SetTrigger(OPEN_TRIGGER);
        state = FURNITURE_STATE.ON;
        if (sound_on != null && sound_effects != null) sound_effects.PlayOneShot(sound_on);
    }

    /// <summary>The remark was dismissed: the piece closes.</summary>
    public void EndActivity()
    {
        state = FURNITURE_STATE.OFF;
        if (sound_off != null && sound_effects != null) sound_effects.PlayOneShot(sound_off);
        if (animator != null) animator.SetTrigger(CLOSE_TRIGGER);
        if (PlayerCameraController.itself != null) PlayerCameraController.itself.ChangeCameraState(PlayerCameraController.CAMERA_STATE.RETURN_TO_IDLE);
    }
}
