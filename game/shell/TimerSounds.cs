using Engine;
using Engine.Audio;

namespace Game;

/// <summary>The countdown sounds of an animation; its events call these.</summary>
public class TimerSounds : Behaviour
{
    public AudioClip? count;
    public AudioClip? go;

    public void PlayCount() => Play(count);

    public void PlayGo() => Play(go);

    static void Play(AudioClip? clip)
    {
        var manager = GameManager.itself;
        if (manager == null || manager.sound_effects == null) return;
        manager.sound_effects.PlayOneShot(clip);
    }
}
