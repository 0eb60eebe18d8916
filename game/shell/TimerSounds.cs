using Engine;
using Engine.Audio;

namespace Game;

/// <summary>The countdown sounds of an animation; its events call these.</summary>
public class TimerSounds : Behaviour
{
    public AudioClip? count;
    public AudioClip? go;

    public void PlayCount()
    {
    }

    public void PlayGo()
    {
    }
}
