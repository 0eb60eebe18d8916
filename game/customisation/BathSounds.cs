using Engine;
using Engine.Audio;

namespace Game;

/// <summary>The bath's and the toilet's clips, reached through the sound player's <see cref="SoundEffects.bath_sounds"/>.</summary>
public class BathSounds : Behaviour
{
    public AudioClip? bath_water_in;
    public AudioClip? bath_water_loop;
    public AudioClip? bath_water_out;
    public AudioClip? bath_jump_out;
    public AudioClip? bath_bubbles;
    public AudioClip? bath_sponge;
    public AudioClip? bath_shower;
    public AudioClip? wc_lid;
    public AudioClip? wc_action;
    public AudioClip? wc_flush;
}
