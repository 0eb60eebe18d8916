using Engine;
using Engine.Audio;
using Engine.Rendering;

namespace Game;

/// <summary>A piece with a particle stream and a hum (a fire, a lava lamp, an aquarium): each use turns it up or down.</summary>
public class ParticlesFurniture : Behaviour
{
    public enum PARTICLES_STATE { OFF = 0, ON = 1 }

    /// <summary>The stream never stops: this many particles a second while off.</summary>
    public const float RATE_OFF = 0.5f;

    public AudioClip? sound_on, sound_off, sound_idle;
    public PARTICLES_STATE state;
    public ParticleSystem? particles;
    public ParticleSystem.EmissionModule? p_emision;
    public PlayerController? player_controller;
    public float p_rate_on;
    public float p_rate_off = RATE_OFF;
    public SoundEffects? sound_effects;

    protected override void Start()
    {
        state = PARTICLES_STATE.OFF;
        p_rate_off = RATE_OFF;
        player_controller = GameManager.ReturnPlayerRefrence();
        if (particles != null)
        {
            p_emision = particles.emission;
            p_rate_on = p_emision.rateOverTime.constantMax;
        }
        SetRate(p_rate_off);
        sound_effects = CurrentScene.Sounds;
    }

    /// <summary>The interactable's action: switches the stream and its loop.</summary>
    public void Interact()
    {
        if (player_controller != null) player_controller.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
        if (state == PARTICLES_STATE.ON)
        {
            SetRate(p_rate_off);
            state = PARTICLES_STATE.OFF;
            if (sound_effects != null)
            {
                sound_effects.PlayOneShot(sound_off);
                sound_effects.StopLoopSound(sound_idle);
            }
        }
        else
        {
            SetRate(p_rate_on);
            state = PARTICLES_STATE.ON;
            if (sound_effects != null)
            {
                sound_effects.PlayOneShot(sound_on);
                sound_effects.StartLoopSound(sound_idle);
            }
        }
    }

    /// <summary>The interactable's interrupt: nothing to undo.</summary>
    public void Interupt() { }

    void SetRate(float rate)
    {
        if (p_emision != null) p_emision.rateOverTime = rate;
    }
}
